using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>GET PicturePath + "{player id}.jpg": the stored avatar.</summary>
public static class PictureEndpoint
{
    public static void Map(WebApplication app, WebServiceOptions options)
    {
        var path = options.PicturePath.TrimEnd('/');
        app.MapGet(path + "/{file}", (string file, IVelkasStore store) =>
        {
            if (!file.EndsWith(".jpg", StringComparison.Ordinal)) return Results.NotFound();
            var jpeg = store.GetAvatar(file[..^4]);
            return jpeg is null ? Results.NotFound() : Results.Bytes(jpeg, "image/jpeg");
        });
    }
}
