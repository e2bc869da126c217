/*
 * Checks the profile picture popup from file to upload, and its nickname change. Pictures are
 * drawn into a temporary folder and reach the popup by a typed path, a direct CropPicture call or
 * a file drop. The upload and nickname delegates are replaced by ones that record and return true,
 * so the lists show what would be sent. Finish restores the static nickname and deletes the
 * folder.
 */
using SkiaSharp;
using Velkas.App;
using Velkas.UI;

namespace Velkas.Tests.UI.Social;

public sealed class ProfilePictureTests : UiHost
{
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "velkas-picture-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> uploads = [], nicknames = [];
    /// <summary>
    /// Read before open overwrites the shared nickname with "Ana".
    /// </summary>
    private readonly string previousNickname = DataLoader.player.online.nickname;

    public ProfilePictureTests() => Directory.CreateDirectory(pictures);

    protected override void Finish()
    {
        DataLoader.player.online.nickname = previousNickname;
        try { Directory.Delete(pictures, true); } catch (IOException) { }
    }

    /// <summary>
    /// The nickname is set before the popup opens because the checks compare a typed name with the
    /// current one.
    /// </summary>
    private PopupProfilePicture open()
    {
        DataLoader.player.online.nickname = "Ana";
        var popup = (PopupProfilePicture)popups.open<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, p => p.setup(null))!;
        popup.upload = b64 =>
        {
            uploads.Add(b64);
            return true;
        };
        popup.askNickname = n =>
        {
            nicknames.Add(n);
            return true;
        };
        return popup;
    }

    /// <summary>
    /// Draws a blue picture whose left quarter is red, so a test can tell from the colours which
    /// part was kept.
    /// </summary>
    private string picture(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        // The canvas is disposed before encoding, so all drawing is finished in the bitmap.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Blue);
            using var red = new SKPaint { Color = SKColors.Red };
            canvas.DrawRect(0, 0, width / 4f, height, red);
        }
        var path = Path.Combine(pictures, "p.png");
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public void A_picture_file_is_cropped_square_made_512_and_uploaded_as_jpeg_in_base64()
    {
        var popup = open();
        popup.path!.Text = picture(1200, 800);
        popup.UseTypedPath();
        // Assert.Single also requires exactly one upload and returns it.
        var jpeg = Convert.FromBase64String(Assert.Single(uploads));
        // FF D8 is the marker that begins a JPEG, which proves that the PNG was encoded anew.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        using var back = SKBitmap.Decode(jpeg);
        Assert.Equal((512, 512), (back.Width, back.Height));
        // the middle square of a 1200 × 800 picture starts at x 200: the red quarter shows at its left edge only
        Assert.True(back.GetPixel(10, 256).Red > 200);
        // The 800 wide square shrinks by 512 / 800 = 0.64, so the red edge at x 300 lands at (300
        // - 200) × 0.64 = 64: x 10 is red and x 500 blue. JPEG is lossy, so the colours are
        // compared with a threshold.
        Assert.True(back.GetPixel(500, 256).Blue > 200);
        Assert.Equal("Uploading picture...", popup.status!.Text);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_or_is_too_large_or_missing_is_refused_and_nothing_is_sent()
    {
        var popup = open();
        // The name ends in .png but the content is text, so the refusal has to come from the
        // content.
        var text = Path.Combine(pictures, "notes.png");
        File.WriteAllText(text, "not a picture");
        popup.CropPicture(text);
        Assert.Equal("The picture could not be used.", popup.status!.Text);
        var big = Path.Combine(pictures, "big.jpg");
        // SetLength makes the file one byte longer than allowed without writing any picture data.
        using (var f = File.Create(big)) f.SetLength(PictureFile.MAX_FILE_BYTES + 1);
        popup.CropPicture(big);
        Assert.Equal("The file is too large for a picture.", popup.status.Text);
        popup.CropPicture(Path.Combine(pictures, "none.png"));
        Assert.Equal("There is no such file.", popup.status.Text);
        Assert.Empty(uploads);
    }

    [Fact]
    public void A_picture_file_dropped_on_the_window_is_taken_as_a_chosen_one()
    {
        var popup = open();
        host.Step();
        var file = picture(600, 900);
        // Two files are dropped but the second does not exist; the single upload and the path
        // below show that only the first is taken.
        host.Input.DropFiles(file, Path.Combine(pictures, "second.png"));
        host.Step();
        var jpeg = Convert.FromBase64String(Assert.Single(uploads));
        using var back = SKBitmap.Decode(jpeg);
        Assert.Equal((512, 512), (back.Width, back.Height));
        Assert.Equal(file, popup.path!.Text);
        Assert.Equal("Uploading picture...", popup.status!.Text);
        Assert.True(popup.profileDisplay!.GameObject.ActiveSelf);
        Assert.Equal("Or drop a picture file on this window.", textOf("DropHint"));
    }

    [Fact]
    public void A_dropped_file_that_is_not_a_picture_or_too_large_is_refused_with_its_message_and_nothing_is_sent()
    {
        var popup = open();
        var text = Path.Combine(pictures, "notes.txt");
        File.WriteAllText(text, "<b>not a picture</b>");
        host.Input.DropFiles(text);
        // The message is there as soon as DropFiles returns, with no frame in between.
        Assert.Equal("The picture could not be used.", popup.status!.Text);
        var big = Path.Combine(pictures, "huge.png");
        using (var f = File.Create(big)) f.SetLength(PictureFile.MAX_FILE_BYTES + 1);
        host.Input.DropFiles(big);
        Assert.Equal("The file is too large for a picture.", popup.status.Text);
        // Three frames give an upload put off to a later frame the chance to show up before the
        // list is checked.
        host.StepFrames(3);
        Assert.Empty(uploads);
        Assert.False(popup.profileDisplay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_camera_says_it_is_not_here()
    {
        var popup = open();
        popup.TakePicture();
        Assert.Equal("There is no camera on this device.", popup.status!.Text);
    }

    [Theory]
    [InlineData("a|b", "The nickname has characters that are not allowed.", false)]
    [InlineData("a\u0007b", "The nickname has characters that are not allowed.", false)]
    [InlineData("   ", "The nickname cannot be empty.", false)]
    [InlineData("Ana", "That is already your nickname.", false)]
    [InlineData("ANA", "Changing nickname...", true)]
    public void A_nickname_is_checked_before_it_is_asked_for(string typed, string shown, bool asked)
    {
        var popup = open();
        popup.nickname!.Text = typed;
        popup.ChangeNickname();
        Assert.Equal(shown, popup.nickname_status!.Text);
        // Exactly one request is expected when the name is accepted and none otherwise.
        Assert.Equal(asked, nicknames.Count == 1);
    }
}
