/*
 * Shows the switches for sound and voice, the language buttons and the links to the legal pages.
 * template builds them, and Start then brings the icons and language marks in line with
 * DataLoader.device, which holds the saved choices. The toggles change a setting and redraw its
 * icon in place, while choosing a language closes the popup and hands over to reloadScene, as
 * texts already drawn are not translated again.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The menu's settings: the sound and voice switches, the interface language (the choice is saved and the scene is
/// built again in it), and the privacy and terms pages.
/// </summary>
public class PopUpSettings : Component
{
    public const float WIDTH = 860, HEIGHT = 600;

    /// <summary>The languages offered: button name, code and the key of the language's name.</summary>
    public static readonly IReadOnlyList<(string button, string code, string nameKey)> Languages =
    [
        ("EnglishButton", "en", "menu.settings.lang_en"),
        ("SpanishButton", "es", "menu.settings.lang_es"),
        ("PortugueseButton", "pt", "menu.settings.lang_pt"),
        ("ChineseButton", "zh", "menu.settings.lang_zh"),
        ("DutchButton", "nl", "menu.settings.lang_nl"),
        ("GermanButton", "de", "menu.settings.lang_de"),
        ("FrenchButton", "fr", "menu.settings.lang_fr"),
    ];

    /// <summary>
    /// Builds the current scene again through the loading screen, so that every text is drawn in the new language;
    /// the menu opens again at the section it showed.
    /// </summary>
    public static Action reloadScene { get; set; } = () =>
    {
        var app = VelkasApplication.instance;
        // Without a running tree or a stored section, both fields are left alone and the scene is
        // simply reloaded.
        if (app.currentBehaviourTree?.Blackboard.Find<BTMainMenuSections>(Lobby.CheckAndResumeToSection.MAIN_MENU_SECTION) is { } section)
        {
            // The section is copied to the application before the reload, so that it is there when
            // the menu is built again.
            app.mainMenuSection = section.Value;
            app.setMainMenu = true;
        }
        app.reloadScene();
    };

    public GameObject? soundOn, soundOff, voiceOn, voiceOff;

    /// <summary>The mark under the language in use, by code.</summary>
    public readonly Dictionary<string, GameObject> languageMarks = new(StringComparer.Ordinal);

    [PopupTemplate(PopupIndex.SETTINGS)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpSettings", parent, new Vector2(WIDTH, HEIGHT));
        var popup = root.AddComponent<PopUpSettings>();
        var t = card.Transform;
        title(card, WIDTH, UiText.get("menu.settings.title"));

        var (sound, sOn, sOff) = SoundSwitches.row(t, "Sound", "menu.settings.sound", 90, WIDTH);
        (popup.soundOn, popup.soundOff) = (sOn, sOff);
        sound.OnClick.AddListener(popup.onToggleSoundOnOffClick);
        var (voice, vOn, vOff) = SoundSwitches.row(t, "Voice", "menu.settings.voice", 166, WIDTH);
        (popup.voiceOn, popup.voiceOff) = (vOn, vOff);
        voice.OnClick.AddListener(popup.onToggleVoiceOnOffClick);

        UiKit.TextLabel("LanguageCaption", t, UiText.get("menu.settings.language"), 26, Top, new Vector2(0, 246), new Vector2(WIDTH - 60, 40),
            color: UiKit.Gold, bold: true);
        // Paired with Languages by position, so both must keep the same order and length. A
        // language without a handler here would throw in the loop below, and swapped entries would
        // make a button choose the wrong language.
        Action[] handlers =
        [
            popup.onEnglishClick, popup.onSpanishClick, popup.onPortugueseClick, popup.onChineseClick, popup.onDutchClick,
            popup.onGermanClick, popup.onFrenchClick,
        ];
        for (var i = 0; i < Languages.Count; i++)
        {
            var (name, code, nameKey) = Languages[i];
            // four on the first line, three centred under them
            var row = i / 4;
            var inRow = row == 0 ? 4 : Languages.Count - 4;
            var col = row == 0 ? i : i - 4;
            // Centres each line around 0 in steps of 196: four buttons stand at -294, -98, 98 and
            // 294, the three below at -196, 0 and 196. The sums for row and column hold for up to
            // eight languages.
            var x = (col - (inRow - 1) / 2f) * 196;
            var (button, caption) = UiKit.CaptionButton(name, t, UiKit.Neutral, Top, new Vector2(x, 296 + row * 74), new Vector2(180, 60), 22);
            caption.Text = UiText.get(nameKey);
            button.OnClick.AddListener(handlers[i]);
            button.GameObject.AddComponent<UIButtonHandler>();
            var mark = UiKit.Box("Current", button.Transform, UiKit.Gold, Bottom, new Vector2(0, -2), new Vector2(150, 6));
            // The mark lies on the button and must not take the clicks meant for it.
            mark.RaycastTarget = false;
            // Each button gets a mark; refreshLanguage later leaves only the chosen one showing.
            popup.languageMarks[code] = mark.GameObject;
        }

        var (privacy, privacyCaption) = UiKit.CaptionButton("PrivacyButton", t, UiKit.Inset, Bottom, new Vector2(-270, -28), new Vector2(240, 60), 21);
        privacyCaption.Text = UiText.get("menu.settings.privacy");
        privacy.OnClick.AddListener(popup.showGDPREdit);
        var (terms, termsCaption) = UiKit.CaptionButton("TermsButton", t, UiKit.Inset, Bottom, new Vector2(0, -28), new Vector2(240, 60), 21);
        termsCaption.Text = UiText.get("menu.settings.terms");
        terms.OnClick.AddListener(popup.showTermsAndConditions);
        var (close, closeCaption) = UiKit.CaptionButton("CloseButton", t, UiKit.Ok, Bottom, new Vector2(270, -28), new Vector2(240, 60));
        closeCaption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(popup.onCloseClick);
        foreach (var b in new[] { privacy, terms, close }) b.GameObject.AddComponent<UIButtonHandler>();
        return root;
    }

    /// <summary>
    /// Runs after template has filled the fields and marks that these three calls read.
    /// </summary>
    protected override void Start()
    {
        refreshSoundIcon();
        refreshVoiceIcon();
        refreshLanguage();
    }

    public void refreshSoundIcon() => SoundSwitches.showSwitch(soundOn, soundOff, DataLoader.device.sound);

    public void refreshVoiceIcon() => SoundSwitches.showSwitch(voiceOn, voiceOff, DataLoader.device.voice);

    /// <summary>Marks the language chosen, which may be one whose table is not shipped yet (its texts then fall back).</summary>
    public void refreshLanguage()
    {
        // The codes must match exactly; if the saved one is not among the buttons, no mark shows.
        foreach (var (code, mark) in languageMarks) mark.SetActive(code == DataLoader.device.lang);
    }

    public void onToggleSoundOnOffClick()
    {
        // Toggling comes first, because the refresh reads the setting back from the device record.
        SoundSwitches.toggleSound();
        refreshSoundIcon();
    }

    public void onToggleVoiceOnOffClick()
    {
        SoundSwitches.toggleVoice();
        refreshVoiceIcon();
    }

    /// <summary>
    /// One method per button, since template binds them by name; each code must be the one its
    /// entry in Languages carries, or the mark would appear under another button.
    /// </summary>
    public void onEnglishClick() => chooseLanguage("en");
    public void onSpanishClick() => chooseLanguage("es");
    public void onPortugueseClick() => chooseLanguage("pt");
    public void onChineseClick() => chooseLanguage("zh");
    public void onDutchClick() => chooseLanguage("nl");
    public void onGermanClick() => chooseLanguage("de");
    public void onFrenchClick() => chooseLanguage("fr");

    /// <summary>The language in use chosen again still saves, closes and reloads.</summary>
    private static void chooseLanguage(string code)
    {
        var device = DataLoader.device;
        // Stored before save, which would otherwise write the old language.
        device.lang = code;
        // The new table is loaded before the scene is built again, because the templates read
        // their texts while they build.
        LocalizationManager.instance.load(code);
        device.save();
        UiSound.play(PopupButtons.CLOSE_SOUND);
        // The popup is dismissed before the reload, so the rebuilding starts with this window
        // already told to close.
        Popups.ui.dismissPopup();
        reloadScene();
    }

    public void showGDPREdit() => UiPlatform.openPrivacyPage();

    public void showTermsAndConditions() => UiPlatform.openTermsPage();

    /// <summary>
    /// Null because nothing is left to do on closing: the toggles and the language choice take
    /// effect when clicked.
    /// </summary>
    public void onCloseClick() => PopupButtons.close(null);
}
