/*
 * Tests the facts and services a game asks of its platform: language, links, clipboard, screen,
 * resources and keys. The headless host stands in for the system and records what it was asked to
 * do, while the language is read from real environment variables. Those are saved and cleared
 * before each test and put back on disposal.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Core;

public sealed class DeviceTests : EngineTest
{
    private readonly Dictionary<string, string?> saved = [];

    public DeviceTests()
    {
        // All four names are cleared, so that the machine's own locale can't override the LANG
        // value a test sets. A variable that was unset is saved as null, and writing null back
        // removes it again.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            saved[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    public override void Dispose()
    {
        foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        base.Dispose();
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de", "German")]
    [InlineData("pt_BR", "pt", "Portuguese")]
    [InlineData("C.UTF-8", "en", "English")]
    [InlineData(null, "en", "English")]
    public void System_language_comes_from_the_environment(string? lang, string code, string name)
    {
        // The language is the part before the underscore, so de_DE.UTF-8 gives de. The C locale
        // and an unset variable both fall back to English.
        Environment.SetEnvironmentVariable("LANG", lang);
        Assert.Equal(code, Device.LanguageCode);
        Assert.Equal(name, Device.SystemLanguage);
    }

    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, Device.OpenUrl(url));
        // A refused link must not reach the backend at all, so the recorded list is checked as
        // well as the result.
        Assert.Equal(opened ? 1 : 0, Host.Headless.OpenedUrls.Count);
    }

    [Fact]
    public void A_system_without_a_link_opener_says_the_link_did_not_open()
    {
        Host.Headless.CanOpenUrls = false;
        Assert.False(Device.OpenUrl("https://example.org/help"));
        Assert.Empty(Host.Headless.OpenedUrls);
    }

    [Fact]
    public void Clipboard_and_screen_facts()
    {
        Device.Clipboard = "room 42";
        Assert.Equal("room 42", Device.Clipboard);
        Assert.Equal(new Rect(0, 0, 1280, 720), Screen.SafeArea);
        Screen.SleepTimeout = Screen.NeverSleep;
        Device.Vibrate();
        Assert.Contains(LogEntries, e => e.Message == "vibrate");
    }

    [Fact]
    public void Missing_resources_give_null_and_a_warning()
    {
        Assert.Null(Resources.LoadText("no/such/table"));
        Assert.Null(Resources.LoadTexture("no/such/picture"));
        // Each failed load logs a message with its path, so the two calls above give two entries.
        Assert.Equal(2, LogEntries.Count(e => e.Message.Contains("no/such")));
        Assert.Null(Texture.Decode([1, 2, 3], "junk"));
    }

    [Fact]
    public void Key_edges_last_one_frame_and_back_is_escape()
    {
        var seen = new List<string>();
        new GameObject("k").AddComponent(new KeyWatcher(seen));
        // KeyDown and KeyUp each run a frame themselves: only one Step is called here, yet the
        // watcher sees a press, a hold and a release in separate updates.
        Host.Input.KeyDown(Key.Escape);
        Host.Step();
        Host.Input.KeyUp(Key.Escape);
        Assert.Equal(["down", "back", "held", "up"], seen);
    }

    private sealed class KeyWatcher(List<string> seen) : Component
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) seen.Add("down");
            if (Input.BackPressed) seen.Add("back");
            // GetKey is also true in the frame of the press, so that frame is left out to keep
            // "held" apart from "down".
            if (Input.GetKey(Key.Escape) && !Input.GetKeyDown(Key.Escape)) seen.Add("held");
            if (Input.GetKeyUp(Key.Escape)) seen.Add("up");
        }
    }
}
