using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;

namespace Velkas.App;

/// <summary>
/// Gives a text of the scene the table's text of <see cref="key"/> when the object starts: <see cref="textObj"/>, or
/// the label on its own object. A language change reloads the scene rather than updating the text.
/// </summary>
public class LocalizedText : Component
{
    public string key = "";
    public Label? textObj;

    protected override void Start()
    {
        var target = textObj ?? GetComponent<Label>();
        if (target is null)
        {
            Log.Warning("Unable to find Text instance for " + key);
            return;
        }
        target.Text = LocalizationManager.instance.GetLocalizedValue(key);
    }
}

/// <summary>
/// Paints the face of the challenge button when the object starts, by the stored interface language: Chinese takes
/// <see cref="chinese_sprite"/>, Spanish and Portuguese <see cref="vade_sprite"/>, every other language
/// <see cref="velka_sprite"/>. The button faces are captions, so each face is the key of its caption.
/// </summary>
public class LocalizedVelkaButton : Component
{
    public string velka_sprite = "";
    public string vade_sprite = "";
    public string chinese_sprite = "";
    public Label? spriteRenderer;

    public static string faceFor(string languageCode, string velka, string vade, string chinese) => languageCode switch
    {
        "zh" => chinese,
        "es" or "pt" => vade,
        _ => velka,
    };

    protected override void Start()
    {
        var face = spriteRenderer ?? GetComponent<Label>();
        if (face is null) return;
        var key = faceFor(DataLoader.device.lang, velka_sprite, vade_sprite, chinese_sprite);
        face.Text = LocalizationManager.instance.GetLocalizedValue(key);
    }
}
