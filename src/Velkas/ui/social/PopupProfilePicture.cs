/*
 * Builds and runs the popup where a player changes avatar and nickname. A picture arrives by typed
 * path, chooser or dropped file, and the three ways meet in CropPicture, which keeps the finished
 * JPEG in _imageData, shows it and hands over to UploadPicture. The chooser runs as a task that
 * Update polls, so its result is handled there and not in the click. A nickname goes from
 * ChangeNickname through askNickname, and SetNicknameStatus takes the answer, using the name kept
 * in _nn. The template must be built first, then setup fills in what depends on the player and the
 * desktop.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The player's picture and nickname: a picture file (typed, chosen in the desktop's file chooser or dropped on the
/// window) is cropped square, made 512 × 512 and uploaded as the avatar; the nickname is changed through the web
/// service.
/// </summary>
public class PopupProfilePicture : Component, IPopupProfilePicture
{
    public const int MAX_NICKNAME = 24;

    public Action? onOk;
    public Image? profileDisplay;
    public Label? status, nickname_status;
    public InputField? nickname, path;
    public Button? chooseButton;
    /// <summary>
    /// The last picture that PictureFile.load accepted, as JPEG bytes. A refused file leaves it
    /// untouched, and UploadPicture takes its data from here.
    /// </summary>
    public byte[]? _imageData;
    /// <summary>
    /// The name last read from the field by ChangeNickname. It is kept because the service's answer
    /// carries a text but not the name it was asked for.
    /// </summary>
    public string _nn = "";

    /// <summary>
    /// The chooser's pending task: set by SelectFromLibrary, and back to null once Update has
    /// collected it.
    /// </summary>
    private Task<string?>? choosing;

    /// <summary>Sends the picture's Base64 text; false when nothing was sent.</summary>
    public Func<string, bool> upload = base64 =>
        VelkasApplication.exists && VelkasApplication.instance.httpManager is { } http
        && http.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR).send(DataLoader.player.platformID, base64, true);

    /// <summary>Asks the web service for a new nickname; false when nothing was sent.</summary>
    public Func<string, bool> askNickname = nick =>
        VelkasApplication.exists && VelkasApplication.instance.httpManager is { } http
        && http.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME).send(nick);

    /// <summary>
    /// Queues a package for the game server; with no current client the call does nothing.
    /// </summary>
    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    /// <summary>
    /// A null result means that no file was picked, and Update then leaves the popup as it was.
    /// </summary>
    public Func<string, Task<string?>> pickFile = DesktopFilePicker.pick;

    /// <summary>
    /// Builds the tree and connects the buttons. Positions count from the card's top left corner:
    /// the lower row of columns at x 290 and 535, each 225 wide, leaves a gap of 20 and ends at
    /// 760, which is 40 short of the card's 800.
    /// </summary>
    [PopupTemplate(PopupIndex.PROFILE_PICTURE)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopupProfilePicture", parent, new Vector2(800, 620));
        var p = root.AddComponent<PopupProfilePicture>();
        title(card, 800, UiText.get("menu.profile.picture_title"));
        var frame = UiKit.Box("Picture", card.Transform, UiKit.Inset, new Vector2(0f, 0f), new Vector2(40, 90), new Vector2(220, 220));
        // With the pivot at zero the position names the box's corner: the picture spans 90 to 310
        // downwards, just above the status line at 320.
        UiKit.Rect(frame.GameObject).Pivot = Vector2.Zero;
        p.profileDisplay = UiKit.Node("Display", frame.Transform).AddComponent(new Image { Color = Color.White, PreserveAspect = true });
        p.profileDisplay.RectTransform.Stretch(6);
        // Hidden until CropPicture has a decoded texture to put in it.
        p.profileDisplay.GameObject.SetActive(false);
        p.path = field(card, "PathField", new Vector2(290, 96), 470, "menu.profile.picture_path_hint", 400);
        var (use, useCaption) = UiKit.CaptionButton("UseFileButton", card.Transform, UiKit.Ok, Vector2.Zero, new Vector2(290, 170), new Vector2(225, 56), 20);
        UiKit.Rect(use.GameObject).Pivot = Vector2.Zero;
        useCaption.Text = UiText.get("menu.profile.picture_use");
        use.OnClick.AddListener(p.UseTypedPath);
        var (choose, chooseCaption) = UiKit.CaptionButton("ChooseButton", card.Transform, UiKit.Neutral, Vector2.Zero, new Vector2(535, 170), new Vector2(225, 56), 20);
        UiKit.Rect(choose.GameObject).Pivot = Vector2.Zero;
        chooseCaption.Text = UiText.get("menu.profile.profile_picture_select_picture");
        choose.OnClick.AddListener(p.SelectFromLibrary);
        p.chooseButton = choose;
        var (camera, cameraCaption) = UiKit.CaptionButton("CameraButton", card.Transform, UiKit.Inset, Vector2.Zero, new Vector2(290, 240), new Vector2(225, 56), 20);
        UiKit.Rect(camera.GameObject).Pivot = Vector2.Zero;
        cameraCaption.Text = UiText.get("menu.profile.camera");
        camera.OnClick.AddListener(p.TakePicture);
        var drop = UiKit.TextLabel("DropHint", card.Transform, UiText.get("menu.profile.picture_drop_hint"), 17, Vector2.Zero, new Vector2(535, 240),
            new Vector2(225, 56), TextAlign.Left, UiKit.Muted);
        UiKit.Rect(drop.GameObject).Pivot = Vector2.Zero;
        p.status = UiKit.TextLabel("Status", card.Transform, "", 20, Vector2.Zero, new Vector2(40, 320), new Vector2(720, 40), TextAlign.Left, UiKit.Muted);
        UiKit.Rect(p.status.GameObject).Pivot = Vector2.Zero;
        p.status.RichText = false;
        p.nickname = field(card, "NicknameField", new Vector2(40, 380), 480, "menu.profile.nickname_hint", MAX_NICKNAME);
        var (change, changeCaption) = UiKit.CaptionButton("NicknameButton", card.Transform, UiKit.Ok, Vector2.Zero, new Vector2(540, 380), new Vector2(220, 60), 20);
        UiKit.Rect(change.GameObject).Pivot = Vector2.Zero;
        changeCaption.Text = UiText.get("menu.profile.change_nickname");
        change.OnClick.AddListener(p.ChangeNickname);
        p.nickname_status = UiKit.TextLabel("NicknameStatus", card.Transform, "", 20, Vector2.Zero, new Vector2(40, 450), new Vector2(720, 40), TextAlign.Left, UiKit.Muted);
        UiKit.Rect(p.nickname_status.GameObject).Pivot = Vector2.Zero;
        // The line can show text that came from the web service, so tags in it are to appear as
        // plain characters.
        p.nickname_status.RichText = false;
        var (close, closeCaption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Neutral, Bottom, new Vector2(0, -22), new Vector2(240, 60));
        closeCaption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(p.OnButtonClick);
        return root;
    }

    /// <summary>
    /// Makes a 60 high input box whose top left corner is at the given point. Text and hint are two
    /// labels over the same area, inset by 10, and the InputField is given both: one for what is
    /// typed, the other as placeholder.
    /// </summary>
    private static InputField field(GameObject card, string name, Vector2 at, float width, string hintKey, int limit)
    {
        var go = UiKit.Node(name, card.Transform);
        go.AddComponent(new Image { Color = Color.FromHex("#101820") });
        UiKit.Rect(go).Place(Vector2.Zero, at, new Vector2(width, 60), Vector2.Zero);
        var text = UiKit.Node("Text", go.Transform).AddComponent(new Label { FontSize = 20, Alignment = TextAlign.Left, WordWrap = false, RichText = false });
        text.RectTransform.Stretch(10);
        var hint = UiKit.Node("Hint", go.Transform).AddComponent(new Label
        {
            Text = UiText.get(hintKey), FontSize = 20, Alignment = TextAlign.Left, WordWrap = false, RichText = false, Color = UiKit.Muted,
        });
        hint.RectTransform.Stretch(10);
        return go.AddComponent(new InputField { TextComponent = text, Placeholder = hint, CharacterLimit = limit });
    }

    /// <summary>
    /// Meant to run once for each popup built, because a further call would add a second submit
    /// listener and one Enter would then load the file twice.
    /// </summary>
    public void setup(Action? onClose)
    {
        onOk = onClose;
        // Starts with the current name, which ChangeNickname refuses as unchanged until the player
        // edits it.
        if (nickname is not null) nickname.Text = DataLoader.player.online.nickname;
        path?.OnSubmit.AddListener(_ => UseTypedPath());
        // the chooser button is there only where the desktop has a chooser
        chooseButton?.GameObject.SetActive(DesktopFilePicker.chooser("") is not null);
    }

    public void OnButtonClick() => PopupButtons.close(onOk);

    /// <summary>There is no camera on this platform: it says so.</summary>
    public void TakePicture() => SetStatus(UiText.get("menu.profile.camera_unavailable"));

    public void UseCameraCapture() => TakePicture();

    /// <summary>
    /// A click while the chooser is still open is ignored, so a second chooser does not start
    /// beside it. With no task yet the pattern does not match and the chooser opens.
    /// </summary>
    public void SelectFromLibrary()
    {
        if (choosing is { IsCompleted: false }) return;
        choosing = pickFile(UiText.get("menu.profile.profile_picture_select_picture"));
    }

    protected override void Update()
    {
        // a file dropped on the window is taken as a chosen one (the first, when several come at once)
        if (Input.DroppedFiles is [var dropped, ..]) UseDroppedFile(dropped);
        // Returns both when no chooser was opened and when it is still open; past this line the
        // task has ended in some way.
        if (choosing is not { IsCompleted: true } done) return;
        // Cleared before the result is used, so one choice is handled once and not again on the
        // next update.
        choosing = null;
        // The status is tested first because reading Result of a failed or cancelled task throws.
        // Those two cases and a null result are dropped without a message.
        if (done.Status == TaskStatus.RanToCompletion && done.Result is { } picked) CropPicture(picked);
    }

    /// <summary>
    /// Writes the path into the field as well, so the player sees which file was taken and can
    /// submit it again from there.
    /// </summary>
    public void UseDroppedFile(string file)
    {
        if (path is not null) path.Text = file;
        CropPicture(file);
    }

    public void UseTypedPath()
    {
        // Spaces go first, then quotes of either kind at both ends, as pasted paths often carry
        // them: "/tmp/cat.png" in quotes becomes the bare path. Quotes inside the path stay.
        var typed = (path?.Text ?? "").Trim().Trim('"', '\'');
        if (typed.StartsWith("file://", StringComparison.Ordinal)) typed = Uri.UnescapeDataString(typed["file://".Length..]);
        // An empty field does nothing and leaves the status as it stands.
        if (typed.Length == 0) return;
        CropPicture(typed);
    }

    /// <summary>Makes the square picture of a file, shows it and uploads it; a file that is not a picture is refused.</summary>
    public void CropPicture(string file)
    {
        // A null JPEG means refusal, and problem then chooses the message. The method returns
        // before any field changes, so an earlier picture stays shown and stored.
        var (jpeg, problem) = PictureFile.load(file);
        if (jpeg is null)
        {
            SetStatus(UiText.get(problem switch
            {
                PictureFile.Problem.Missing => "menu.profile.picture_missing",
                PictureFile.Problem.TooLarge => "menu.profile.picture_too_large",
                _ => "menu.profile.profile_picture_invalid_picture",
            }));
            return;
        }
        // Must be stored before UploadPicture is called, which takes no argument and reads this
        // field.
        _imageData = jpeg;
        // Decoding serves the display alone: if it gives no texture, the picture is still
        // uploaded.
        if (profileDisplay is not null && Texture.Decode(jpeg, "profile picture") is { } shown)
        {
            profileDisplay.Texture = shown;
            profileDisplay.GameObject.SetActive(true);
        }
        UploadPicture();
    }

    public void UploadPicture()
    {
        // Null and an empty array both fail this pattern, so nothing is sent before a picture has
        // been made.
        if (_imageData is not { Length: > 0 } data)
        {
            SetStatus(UiText.get("menu.profile.profile_picture_invalid_picture"));
            return;
        }
        // Set before the request starts, so that a status reported during the upload call is not
        // overwritten by this one.
        SetStatus(UiText.get("menu.profile.profile_picture_uploading_picture"));
        upload(Convert.ToBase64String(data));
    }

    public void SetStatus(string text) => UiKit.setText(status, PeerText.clean(text));

    public void ChangeNickname()
    {
        _nn = nickname?.Text ?? "";
        // The first matching reason wins: blank, then forbidden characters, then unchanged. "a|b",
        // "a<b" and a name with a tab are refused as invalid. The comparison is ordinal, so with
        // the current name "Ann" the entry "ann" counts as a new name.
        string? refusal = string.IsNullOrWhiteSpace(_nn) ? "menu.profile.profile_picture_empty_nickname"
            : _nn.Contains('|', StringComparison.Ordinal) || _nn.Any(char.IsControl) || _nn.Contains('<', StringComparison.Ordinal)
                ? "menu.profile.profile_picture_invalid_char"
            : string.Equals(_nn, DataLoader.player.online.nickname, StringComparison.Ordinal) ? "menu.profile.profile_picture_same_nickname"
            : null;
        if (refusal is not null)
        {
            UiKit.setText(nickname_status, UiText.get(refusal));
            return;
        }
        UiKit.setText(nickname_status, UiText.get("menu.profile.profile_picture_changing_nickname"));
        askNickname(_nn);
    }

    /// <summary>The nickname request's answer: empty is success, and the game server hears of the new name.</summary>
    public void SetNicknameStatus(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            // The name sent is the one stored when the request was made, not the field's present
            // text, which may have been edited since.
            send(ClientPackages.NICKNAME(_nn));
            // The local record changes here and not when asking, so a rejected name leaves the old
            // one in force. From now on ChangeNickname treats the new name as unchanged.
            DataLoader.player.online.nickname = _nn;
            UiKit.setText(nickname_status, UiText.get("menu.profile.profile_picture_nickname_success"));
            return;
        }
        // A text that is not empty is the reason for refusal; it is cleaned and shown, and the
        // player's record stays as it was.
        UiKit.setText(nickname_status, PeerText.clean(text));
    }
}
