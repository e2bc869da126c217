/*
 * Checks what stops a press from talking: the microphone switch being off or no capture device
 * being present. The theory runs speak against a SettingTable, which passes sending and sounds on
 * to a FakeVoiceTable and fixes every other condition in favour of talking. The caption test
 * instead attaches a real PushToTalkButton and changes the shared DataLoader setting, which
 * Dispose puts back.
 */
using Velkas.App;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.Voice;

namespace Velkas.Tests.Voice;

/// <summary>The microphone switch of the sound settings and a missing capture device: the push-to-talk button sends nothing and says why.</summary>
[Collection(AppDataCollection.Name)]
public sealed class MicrophoneSettingTests : IDisposable
{
    private const int OUT_RATE = 48000;
    /// <summary>
    /// Read when the test instance is created, before the test body runs, so Dispose can restore
    /// the setting for the tests that follow.
    /// </summary>
    private readonly bool previous = DataLoader.device.microphone;

    public void Dispose() => DataLoader.device.microphone = previous;

    /// <summary>A table whose microphone setting is given.</summary>
    private sealed class SettingTable(bool microphoneOn) : IVoiceTable
    {
        public readonly FakeVoiceTable inner = new();
        public (uint room, byte seat)? place => inner.place;
        public bool isSpectator => false;
        public bool voiceOn => true;
        /// <summary>
        /// The one condition that varies on this table. Spectating and muting are fixed to false
        /// and voice to true, so none of them can refuse the press.
        /// </summary>
        public bool microphoneOn { get; } = microphoneOn;
        public bool isMutedPlayer(string playerID) => false;
        public bool sendUdp(byte[] package) => inner.sendUdp(package);
        public void setMasterVolume(float volume) { }
        public void playSound(string soundEvent) => inner.sounds.Add(soundEvent);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_press_talks_only_with_the_microphone_switched_on_and_a_capture_device(bool switchedOn, bool device, bool talks)
    {
        var table = new SettingTable(switchedOn);
        var microphone = new FakeMicrophone { IsAvailable = device };
        using var mic = new MicrophoneControl(table, microphone, OUT_RATE);
        MicrophoneControlTests.speak(mic, microphone, MicrophoneControlTests.sine(44100, 0.6), 44100);
        Assert.Equal(talks, table.inner.sent.Count > 0);
        // A refused press must give the error sound, and a press that talks must not.
        Assert.Equal(!talks, table.inner.sounds.Contains("ui-popError"));
    }

    [Fact]
    public void The_button_caption_says_when_the_microphone_is_off_or_missing_and_lights_while_talking()
    {
        using var host = new Velkas.Engine.Backends.HeadlessHost();
        var microphone = new FakeMicrophone();
        using var mic = new MicrophoneControl(new SettingTable(true), microphone, OUT_RATE);
        var go = new GameObject("micButton");
        go.AddComponent(new Label());
        var button = PushToTalkButton.attach(go, "table.mic", "table.hint.no_mic", "table.hint.mic_off");
        button.control = () => mic;
        DataLoader.device.microphone = true;
        Assert.Equal("table.mic", button.captionKey);
        DataLoader.device.microphone = false;
        Assert.Equal("table.hint.mic_off", button.captionKey);
        // The switch is still off here, so the caption shows that a missing device takes
        // precedence over a switched-off microphone.
        microphone.IsAvailable = false;
        Assert.Equal("table.hint.no_mic", button.captionKey);
        microphone.IsAvailable = true;
        DataLoader.device.microphone = true;
        // Both conditions are good again by now, so the press starts recording; refresh then
        // brings the label to its talking colour.
        button.hold!.OnPointerDown(new PointerEventData());
        button.refresh();
        Assert.True(mic.recording);
        Assert.Equal(PushToTalkButton.Talking, go.GetComponent<Label>()!.Color);
        button.releaseHeldPress();
        Assert.False(mic.recording);
    }
}
