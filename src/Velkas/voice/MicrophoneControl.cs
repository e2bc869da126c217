using System.Buffers.Binary;
using Concentus;
using Concentus.Enums;
using Velkas.Engine.Audio;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Voice;

/// <summary>What voice chat needs of the table around it; the application and the tests each give their own.</summary>
public interface IVoiceTable
{
    /// <summary>The player's room id and own seat, or null without a room record.</summary>
    (uint room, byte seat)? place { get; }

    bool isSpectator { get; }

    /// <summary>Voice playback is on in the device settings.</summary>
    bool voiceOn { get; }

    /// <summary>The microphone may be used: the device setting; off, the push-to-talk button sends nothing.</summary>
    bool microphoneOn => true;

    /// <summary>The player id is on the player's mute list.</summary>
    bool isMutedPlayer(string playerID);

    /// <summary>Sends one package at once by the UDP side channel; false without a socket.</summary>
    bool sendUdp(byte[] package);

    void setMasterVolume(float volume);

    void playSound(string soundEvent);
}

/// <summary>
/// Push-to-talk voice at an online table: captures the microphone while the button is held, resamples it to
/// 24 kHz, encodes Opus frames of 40 ms and sends them by UDP; decodes the other seats' frames into one queue per
/// seat and mixes the queues into the output block. While anyone speaks the game's other sounds are ducked.
/// </summary>
public sealed class MicrophoneControl : IDisposable
{
    public const double CODEC_FREQ = 24000.0;
    public const int packetSamples = 960;
    public const float CAPTURE_GAIN = 1.75f;
    public const int MAX_ENCODED_BYTES = 1276;
    public const int PRE_BUFFER = 12000;
    public const float DROP_AFTER_SECONDS = 3.0f;

    /// <summary>A seat whose last package is this old has ended its utterance: what it has decoded plays even when short.</summary>
    public const float UTTERANCE_END_SECONDS = 0.2f;

    public const float DUCKED_VOLUME = 0.0025f;
    public const float RESTORE_AFTER_SECONDS = 0.5f;
    public const int SEATS = 5;

    public static MicrophoneControl? instance { get; private set; }

    /// <summary>One encoded frame.</summary>
    public sealed class EncodedPack(byte[] bytes)
    {
        public readonly byte[] bytes = bytes;
    }

    /// <summary>Playback state of one seat, indexed by the server's seat number.</summary>
    public sealed class RemoteMicSlot
    {
        public readonly List<float> decodedSamples = [];
        public readonly List<float> buffer = [];
        public float timer;
        public bool mute;
        public bool readingDecoded;
        public float maxAmplitude;
        public double y0, y1, y2, y3, last, lastY;
        public bool played;
        public string playerID = "";
        public readonly object gate = new();
    }

    private readonly IVoiceTable table;
    private readonly IMicrophone microphone;
    private readonly IOpusEncoder encoder;
    private readonly IOpusDecoder decoder;
    private readonly object decoderGate = new();
    private readonly short[] decoded = new short[packetSamples];

    public bool recording;
    public MicrophoneClip? audioClipMic;
    public readonly List<byte> buffer = [];
    public int FREQUENCY = 44100;
    public int MIN_BUFFER = 255;
    public int oldPos;
    public string? DEVICE_NAME;
    public readonly RemoteMicSlot[] remoteMics = new RemoteMicSlot[SEATS];
    public List<short> fullBuffer = [];
    public readonly float playbackFactor;
    public readonly bool interpolatePlayback;
    private bool _hideAfterCompleteRecording;
    private float _restoreMasterVolume;
    private volatile int _volumeControl;
    private float[] readBuffer = [];

    // the whole length of the current utterance, so that a tap of the button sends nothing
    private int capturedThisPress;

    /// <summary>The push-to-talk button last handed over: shown, hidden, and released when hidden.</summary>
    public IPushToTalkButton? _micBtn;

    /// <summary>The glow shown exactly while recording.</summary>
    public bool micGlow => recording;

    public MicrophoneControl(IVoiceTable table, IMicrophone microphone, int outputSampleRate)
    {
        this.table = table;
        this.microphone = microphone;
        for (int i = 0; i < SEATS; i++) remoteMics[i] = new RemoteMicSlot();
        encoder = OpusCodecFactory.CreateEncoder((int)CODEC_FREQ, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = 24000;
        encoder.ForceMode = OpusMode.MODE_CELT_ONLY;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        encoder.Complexity = 5;
        decoder = OpusCodecFactory.CreateDecoder((int)CODEC_FREQ, 1);
        playbackFactor = (float)(outputSampleRate / CODEC_FREQ);
        interpolatePlayback = playbackFactor > 0;
        instance = this;
    }

    /// <summary>A capture device is there: without one the button says so.</summary>
    public bool hasMicrophone => microphone.IsAvailable;

    /// <summary>Whether a press of the button can talk: a capture device is there and the setting allows it.</summary>
    public bool canTalk => hasMicrophone && table.microphoneOn;

    // ---- capture ----

    public void micButtonDown()
    {
        // a spectator, a switched-off microphone and a missing one all refuse the press the same way
        if (table.isSpectator || !canTalk)
        {
            table.playSound("ui-popError");
            return;
        }
        _hideAfterCompleteRecording = false;
        var (min, max) = microphone.GetDeviceCaps(DEVICE_NAME);
        recording = true;
        FREQUENCY = min <= 0 ? 44100 : min;
        MIN_BUFFER = 255;
        capturedThisPress = 0;
        Engine.Diagnostics.Log.Info("Devices: " + string.Join(",", microphone.Devices));
        Engine.Diagnostics.Log.Info("min:" + min + " max:" + max + " FREQUENCY:" + FREQUENCY + " MIN_BUFFER:" + MIN_BUFFER);
        fullBuffer = [];
        _restoreMasterVolume = RESTORE_AFTER_SECONDS;
        _volumeControl = -1;
    }

    public void micButtonReleased()
    {
        recording = false;
        Engine.Diagnostics.Log.Info("Reconrding OFF...");
    }

    /// <summary>Main thread, once a frame: capture, sending, housekeeping and ducking.</summary>
    public void Update(float deltaTime)
    {
        if (recording) captureStep();
        else stopCapture();
        playbackRemoteMic(deltaTime);
        duck(deltaTime);
    }

    private void captureStep()
    {
        if (audioClipMic is null)
        {
            buffer.Clear();
            oldPos = 0;
            audioClipMic = microphone.Start(DEVICE_NAME, 1, FREQUENCY);
            return;
        }
        int p = microphone.GetPosition(DEVICE_NAME);
        if (p == oldPos) return;
        int n = p - oldPos;
        if (n <= 0) n += FREQUENCY;
        if (readBuffer.Length < n) readBuffer = new float[n];
        audioClipMic.GetData(readBuffer.AsSpan(0, n), oldPos);
        oldPos = p;
        appendResampled(readBuffer.AsSpan(0, n), audioClipMic.Channels);
        if (fullBuffer.Count >= MIN_BUFFER) compressAndSendSamples(flush: false);
    }

    /// <summary>Picks samples down to 24 kHz, with the capture gain, as 16-bit values.</summary>
    internal void appendResampled(ReadOnlySpan<float> input, int channels)
    {
        int n = input.Length;
        int outLength = (int)Math.Floor(CODEC_FREQ / FREQUENCY * n / channels);
        for (int k = 0; k < outLength; k += channels)
        {
            int i = (int)Math.Floor((double)k / outLength * n);
            double v = Math.Round(input[i] * CAPTURE_GAIN * 32767.0);
            fullBuffer.Add((short)Math.Clamp(v, short.MinValue, short.MaxValue));
        }
        capturedThisPress += outLength;
    }

    /// <summary>Stops a running capture and sends what it buffered; then hides the button when that was asked.</summary>
    public void skip() => stopCapture();

    private void stopCapture()
    {
        if (audioClipMic is not null)
        {
            microphone.End(DEVICE_NAME);
            // the utterance's last part goes out padded with silence, unless the whole press was a tap
            if (capturedThisPress > packetSamples) compressAndSendSamples(flush: true);
            fullBuffer.Clear();
            audioClipMic = null;
        }
        if (_hideAfterCompleteRecording) HideButton();
    }

    /// <summary>Encodes the buffered whole frames (the newest waits for more, unless flushing) and sends them.</summary>
    internal void compressAndSendSamples(bool flush)
    {
        var frames = new List<EncodedPack>();
        var frame = new short[packetSamples];
        var output = new byte[MAX_ENCODED_BYTES];
        while (fullBuffer.Count > packetSamples || (flush && fullBuffer.Count > 0))
        {
            int take = Math.Min(packetSamples, fullBuffer.Count);
            Array.Clear(frame);
            fullBuffer.CopyTo(0, frame, 0, take);
            fullBuffer.RemoveRange(0, take);
            int length = encoder.Encode(frame, packetSamples, output, MAX_ENCODED_BYTES);
            if (length > 0) frames.Add(new EncodedPack(output.AsSpan(0, length).ToArray()));
        }
        sendToServer(frames);
    }

    private void sendToServer(List<EncodedPack> frames)
    {
        if (table.place is not { } place || frames.Count == 0) return;
        _restoreMasterVolume = RESTORE_AFTER_SECONDS;
        foreach (var pack in frames)
        {
            var payload = new byte[5 + pack.bytes.Length];
            BinaryPrimitives.WriteUInt32BigEndian(payload, place.room);
            payload[4] = place.seat;
            pack.bytes.CopyTo(payload, 5);
            table.sendUdp(ClientPackages.PLAYER_MICROPHONE_OPUS_UDP(payload));
        }
    }

    // ---- receiving ----

    public void responsePlayerMicrophone(IDrelServerPackage pack)
    {
        if (pack is not DrelPlayerMicrophoneDTO voice || voice.buffer is not { Length: > 0 } || voice.slot >= SEATS) return;
        int count;
        lock (decoderGate)
        {
            try
            {
                count = decoder.Decode(voice.buffer, decoded, packetSamples, false);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OpusException)
            {
                Engine.Diagnostics.Log.Warning("voice frame not decoded: " + e.Message);
                return;
            }
            if (count <= 0) return;
            if (table.place is { } place && place.seat == voice.slot && !table.isSpectator) return;
            if (IsRemoteMicMuted(voice.slot)) return;
            var slot = remoteMics[voice.slot];
            lock (slot.gate)
            {
                slot.maxAmplitude = 0;
                for (int i = 0; i < count; i++)
                {
                    float s = decoded[i] * 2f / 32767f;
                    slot.decodedSamples.Add(s);
                    if (s > slot.maxAmplitude) slot.maxAmplitude = s;
                }
                slot.readingDecoded = slot.buffer.Count > 0;
                slot.timer = 0;
            }
        }
    }

    // ---- seats ----

    public bool isRemoteMicPlaying(int seat)
    {
        if (seat is < 0 or >= SEATS) return false;
        var slot = remoteMics[seat];
        lock (slot.gate)
        {
            bool playing = slot.buffer.Count > 0;
            if (playing) slot.played = true;
            return playing;
        }
    }

    public float GetRemoteMicAmplitude(int seat) => seat is < 0 or >= SEATS ? 0f : remoteMics[seat].maxAmplitude;

    public bool IsRemoteMicMuted(int seat) =>
        !table.voiceOn || seat is < 0 or >= SEATS || remoteMics[seat].mute
        || (remoteMics[seat].playerID.Length > 0 && table.isMutedPlayer(remoteMics[seat].playerID));

    public void setPLayerID(int seat, string playerID)
    {
        if (seat is < 0 or >= SEATS) return;
        remoteMics[seat].playerID = playerID ?? "";
    }

    public bool toggleMuteRemoteMic(int seat)
    {
        if (seat is < 0 or >= SEATS) return false;
        return remoteMics[seat].mute = !remoteMics[seat].mute;
    }

    public void setMuteRemoteMic(int seat, bool muted)
    {
        if (seat is >= 0 and < SEATS) remoteMics[seat].mute = muted;
    }

    public bool HadUsedMicrophone(int seat) => seat is >= 0 and < SEATS && remoteMics[seat].played;

    public static double lowpass(double prev, double value, double dt, double rc)
    {
        double a = dt / (dt + rc);
        return a * value + (1 - a) * prev;
    }

    /// <summary>
    /// Once a frame: a seat's timer runs while it has anything queued or decoded, and a seat silent for 3 s loses
    /// both, so stale samples never open the next utterance.
    /// </summary>
    public void playbackRemoteMic(float deltaTime)
    {
        foreach (var slot in remoteMics)
        {
            lock (slot.gate)
            {
                if (slot.buffer.Count == 0 && slot.decodedSamples.Count == 0) continue;
                slot.timer += deltaTime;
                if (slot.timer <= DROP_AFTER_SECONDS) continue;
                slot.buffer.Clear();
                slot.decodedSamples.Clear();
                slot.readingDecoded = false;
            }
        }
    }

    // ---- mixing ----

    /// <summary>The output callback: adds every seat's queued voice into the block (c channels), clamped to ±1.</summary>
    public void Mix(float[] block, int channels)
    {
        int frames = block.Length / channels;
        bool mixed = false;
        foreach (var slot in remoteMics)
        {
            lock (slot.gate)
            {
                int needed = slot.readingDecoded ? 0 : PRE_BUFFER;
                bool ended = slot.timer >= UTTERANCE_END_SECONDS;
                if (slot.buffer.Count < frames && slot.decodedSamples.Count > 0
                    && (slot.decodedSamples.Count > needed || ended))
                    convert(slot);
                // an utterance's tail shorter than a block still plays, padded by the block's silence
                if (slot.buffer.Count == 0 || (slot.buffer.Count < frames && !ended)) continue;
                int take = Math.Min(frames, slot.buffer.Count);
                for (int f = 0; f < take; f++)
                {
                    float v = slot.buffer[f];
                    for (int c = 0; c < channels; c++) block[f * channels + c] += v;
                }
                slot.buffer.RemoveRange(0, take);
                mixed = true;
            }
        }
        if (!mixed) return;
        for (int i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
        _restoreMasterVolume = RESTORE_AFTER_SECONDS;
        _volumeControl = -1;
    }

    private void convert(RemoteMicSlot slot)
    {
        slot.readingDecoded = true;
        var src = slot.decodedSamples;
        int m = src.Count;
        int outCount = (int)Math.Floor(playbackFactor * m);
        for (int j = 0; j < outCount; j++)
        {
            double x = (double)j / outCount * m;
            int i = (int)Math.Floor(x);
            if (!interpolatePlayback)
            {
                slot.buffer.Add(src[i]);
                continue;
            }
            double y0 = i == 0 ? slot.lastY : src[i - 1];
            double y1 = src[i];
            double y2 = i + 1 < m ? src[i + 1] : src[i];
            double y3 = i + 2 < m ? src[i + 2] : src[i];
            double v = GameUtils.HermiteInterpolate((float)y0, (float)y1, (float)y2, (float)y3, (float)(x - i), 0f, 0f);
            v = v / 6.0 + slot.last * 5.0 / 6.0;
            slot.last = v;
            slot.lastY = y1;
            slot.y0 = y0;
            slot.y1 = y1;
            slot.y2 = y2;
            slot.y3 = y3;
            slot.buffer.Add((float)v);
        }
        src.Clear();
    }

    // ---- ducking and the button ----

    private void duck(float deltaTime)
    {
        if (_volumeControl != 0)
        {
            _volumeControl = 0;
            table.setMasterVolume(DUCKED_VOLUME);
        }
        if (_restoreMasterVolume > 0)
        {
            _restoreMasterVolume -= deltaTime;
            if (_restoreMasterVolume <= 0) table.setMasterVolume(1f);
        }
    }

    public void toggleButtonWhenRecording(IPushToTalkButton? button, bool hide)
    {
        if (!recording || button is null || !button.active)
        {
            _micBtn = button;
            if (hide)
            {
                stopCapture();
                HideButton();
                return;
            }
        }
        _hideAfterCompleteRecording = hide;
        if (_micBtn is not null) _micBtn.active = true;
    }

    public void HideButton()
    {
        _micBtn?.releaseHeldPress();
        if (_micBtn is not null) _micBtn.active = false;
        _hideAfterCompleteRecording = false;
    }

    public void Dispose()
    {
        if (_restoreMasterVolume > 0)
        {
            _restoreMasterVolume = 0;
            _volumeControl = 0;
            table.setMasterVolume(1f);
        }
        recording = false;
        stopCapture();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>The push-to-talk button as the voice chat sees it.</summary>
public interface IPushToTalkButton
{
    bool active { get; set; }

    /// <summary>Runs the release of a press still held (its event and sound), as letting go would.</summary>
    void releaseHeldPress();
}
