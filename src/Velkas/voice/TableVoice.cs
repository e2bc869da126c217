using Velkas.App;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Voice;

/// <summary>
/// Voice chat while the player is in an online room (its waiting room or its table): owns the one
/// <see cref="MicrophoneControl"/>, runs it once a frame and feeds its mix into an output stream of the engine. With
/// no sound device the mix is still drawn, so the seats' speaker marks follow the voices, and nothing is heard.
/// </summary>
public sealed class TableVoice : Component
{
    public const int OUTPUT_RATE = 48000;
    public const int CHANNELS = 2;

    public MicrophoneControl? control { get; private set; }

    /// <summary>The table the voice belongs to; the application's own unless a test gives another.</summary>
    public IVoiceTable? voiceTable;

    /// <summary>The capture device; the backend's unless a test gives another.</summary>
    public IMicrophone? microphone;

    private IAudioStreamVoice? stream;
    private float[] block = [];

    /// <summary>The voice of the scene's room, created on <paramref name="host"/> when there is none yet.</summary>
    public static TableVoice ensure(GameObject host, IVoiceTable? table = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var voice = host.GetComponent<TableVoice>() ?? host.AddComponent<TableVoice>();
        voice.voiceTable ??= table;
        voice.open();
        return voice;
    }

    public void open()
    {
        if (control is not null) return;
        var backend = GameHost.Current.Backend;
        stream = backend.Audio.OpenStream(OUTPUT_RATE, CHANNELS);
        control = new MicrophoneControl(voiceTable ?? new ApplicationVoiceTable(), microphone ?? backend.Microphone, OUTPUT_RATE);
    }

    protected override void Update() => step(Time.UnscaledDeltaTime);

    /// <summary>Capture, sending, housekeeping and ducking, then the next part of the mix.</summary>
    public void step(float deltaTime)
    {
        if (control is null) return;
        control.Update(deltaTime);
        int wanted = stream?.FreeSamples ?? (int)(deltaTime * OUTPUT_RATE) * CHANNELS;
        wanted -= wanted % CHANNELS;
        if (wanted <= 0) return;
        if (block.Length != wanted) block = new float[wanted];
        else Array.Clear(block);
        control.Mix(block, CHANNELS);
        stream?.Write(block);
    }

    protected override void OnDestroy() => close();

    public void close()
    {
        control?.Dispose();
        control = null;
        stream?.Dispose();
        stream = null;
    }
}

/// <summary>The voice chat's view of the application: the room record, the settings, the mute list and the client.</summary>
public sealed class ApplicationVoiceTable : IVoiceTable
{
    private static DrelTCPClient? client => OnlineClient.current;

    public (uint room, byte seat)? place =>
        DataLoader.player.online.group is { } g ? (DataLoader.player.online.current_group_id, g.playerSlot) : null;

    public bool isSpectator => client?.isConnectedAsSpectator ?? false;
    public bool voiceOn => DataLoader.device.voice;
    public bool microphoneOn => DataLoader.device.microphone;
    public bool isMutedPlayer(string playerID) => DataLoader.mute.Exists(playerID);
    public bool sendUdp(byte[] package) => client?.addToUDPWriteBuffer(package) ?? false;

    public void setMasterVolume(float volume)
    {
        if (SoundManagerX.instance is { } sound) sound.master_volume = volume;
    }

    public void playSound(string soundEvent) => UiSound.play(soundEvent);
}
