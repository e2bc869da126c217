using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>"nickname": the new nickname in "str". An empty "e" tells the client that it was taken.</summary>
public sealed class NicknameOperation(IVelkasStore store, IOptions<WebServiceOptions> options, ILogger<NicknameOperation> log) : IOperation
{
    public string Name => "nickname";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var nickname = request.Form["str"].Trim();
        // "|" separates the fields of the game server's slot lines
        if (nickname.Length == 0 || nickname.Length > options.Value.MaxNicknameLength || nickname.Contains('|') || nickname.Any(char.IsControl))
            return Task.FromResult(KeyValueReply.Error("invalid nickname"));
        store.SetNickname(request.Player, nickname);
        log.LogInformation("Nickname changed for {PlayerId}", request.Player);
        return Task.FromResult(KeyValueReply.Done());
    }
}
