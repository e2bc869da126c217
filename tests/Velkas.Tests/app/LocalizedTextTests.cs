/*
 * Checks the components that put localized words on labels: LocalizedText, which looks up a key,
 * and LocalizedVelkaButton, which picks a face by language. Each test builds its objects under the
 * canvas of UiHost and calls host.Step so that new components start, and only then reads the
 * label. Both components depend on process-wide state, LocalizationManager.instance and
 * DataLoader.device, which Finish sets back for the next test.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Tests.UI;

namespace Velkas.Tests.App;

[Collection(AppDataCollection.Name)]
public sealed class LocalizedTextTests : UiHost
{
    /// <summary>
    /// Stays empty unless a test changes the device language, which tells Finish whether there is
    /// something to restore.
    /// </summary>
    private string previousLanguage = "";

    private Label label(string name, string text = "")
    {
        var go = new GameObject(name, canvas.Transform);
        return go.AddComponent(new Label { Text = text });
    }

    [Fact]
    public void A_text_takes_the_table_text_of_its_key_when_its_object_starts()
    {
        var l = label("Caption", "LEAVE");
        l.GameObject.AddComponent(new LocalizedText { key = "table.leave" });
        host.Step();
        Assert.Equal("LEAVE", l.Text);
        LocalizationManager.instance.load("de");
        var other = label("Other");
        other.GameObject.AddComponent(new LocalizedText { key = "table.leave" });
        host.Step();
        Assert.Equal("VERLASSEN", other.Text);
        // a started text keeps its words: the scene is reloaded after a language change
        Assert.Equal("LEAVE", l.Text);
    }

    /// <summary>
    /// With textObj set, the words go to that label; without it, to the label on the component's
    /// own object. The manager returns an unknown key unchanged, so the key itself becomes visible.
    /// </summary>
    [Fact]
    public void A_text_set_on_another_object_takes_the_table_text_and_a_missing_key_shows_itself()
    {
        var target = label("Target");
        var holder = new GameObject("Holder", canvas.Transform);
        holder.AddComponent(new LocalizedText { key = "generic.buttons.cancel", textObj = target });
        var missing = label("Missing");
        missing.GameObject.AddComponent(new LocalizedText { key = "no.such.key" });
        host.Step();
        Assert.Equal("Cancel", target.Text);
        Assert.Equal("no.such.key", missing.Text);
    }

    /// <summary>
    /// Bare has neither a label nor a textObj. Log.MessageReceived is static, so the handler is
    /// removed in finally, or it would go on recording during later tests.
    /// </summary>
    [Fact]
    public void A_text_without_a_label_warns_and_changes_nothing()
    {
        var warnings = new List<string>();
        void record(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }
        Log.MessageReceived += record;
        try
        {
            new GameObject("Bare", canvas.Transform).AddComponent(new LocalizedText { key = "table.dice" });
            host.Step();
        }
        finally
        {
            Log.MessageReceived -= record;
        }
        Assert.Contains("Unable to find Text instance for table.dice", warnings);
    }

    /// <summary>
    /// Only the stored device language is changed, not the manager's table, so the face must come
    /// from DataLoader.device.lang. The component and the static faceFor have to agree.
    /// </summary>
    [Theory]
    [InlineData("zh", "chinese")]
    [InlineData("es", "vade")]
    [InlineData("pt", "vade")]
    [InlineData("en", "velka")]
    [InlineData("de", "velka")]
    [InlineData("fr", "velka")]
    [InlineData("nl", "velka")]
    public void The_challenge_button_face_follows_the_stored_language(string language, string face)
    {
        previousLanguage = DataLoader.device.lang;
        DataLoader.device.lang = language;
        var l = label("Face");
        l.GameObject.AddComponent(new LocalizedVelkaButton { velka_sprite = "velka", vade_sprite = "vade", chinese_sprite = "chinese" });
        host.Step();
        Assert.Equal(face, l.Text);
        Assert.Equal(face, LocalizedVelkaButton.faceFor(language, "velka", "vade", "chinese"));
    }

    protected override void Finish()
    {
        if (previousLanguage.Length > 0) DataLoader.device.lang = previousLanguage;
        LocalizationManager.instance.load("en");
    }
}
