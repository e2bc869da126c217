/*
 * Fakes a talking player for the match on the same GameObject. Start gives MainGame a TableVoice
 * that runs on a stub table, then opens it. From frame 90 on, Update synthesises 40 ms pieces of
 * sound, encodes them to Opus, wraps each as a server package, parses that back into a record and
 * hands it to the voice control.
 */
using Concentus;
using Concentus.Enums;
using Velkas.Engine.Core;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Voice;

namespace Velkas.TableShot;

/// <summary>
/// A bot's seat talks: a vowel-like voice, encoded as the voice chat sends it, arrives as the seat's voice frames
/// every 40 ms, so the table shows that seat's speaker mark and glow. With a folder it saves the table while it talks.
/// </summary>
public sealed class TalkingSeat : Component
{
    public const byte SEAT = 1;
    public string? shotsFolder;

    private readonly IOpusEncoder encoder = OpusCodecFactory.CreateEncoder(24000, 1, OpusApplication.OPUS_APPLICATION_VOIP);
    private float clock;
    /// <summary>
    /// Runs on from one frame to the next, so each piece continues the waves where the last ended.
    /// </summary>
    private long sample;
    private bool shot;
    private int loudFrames;

    /// <summary>
    /// Places the local player in room 1, seat 0, which makes SEAT a remote one; outgoing packages
    /// are dropped.
    /// </summary>
    private sealed class QuietTable : IVoiceTable
    {
        public (uint room, byte seat)? place => (1, 0);
        public bool isSpectator => false;
        public bool voiceOn => true;
        public bool isMutedPlayer(string playerID) => false;
        public bool sendUdp(byte[] package) => false;
        public void setMasterVolume(float volume) { }
        public void playSound(string soundEvent) { }
    }

    protected override void Start()
    {
        encoder.ForceMode = OpusMode.MODE_CELT_ONLY;
        var game = GetComponent<MainGame>()!;
        game.voice = GameObject.AddComponent(new TableVoice { voiceTable = new QuietTable() });
        game.voice.open();
    }

    protected override void Update()
    {
        if (GetComponent<MainGame>()?.voice?.control is not { } mic || Time.FrameCount < 90) return;
        clock += Time.DeltaTime;
        // Catches up after a slow frame: 0.1 s on the clock sends two pieces and keeps 0.02 s.
        while (clock >= 0.04f)
        {
            clock -= 0.04f;
            mic.responsePlayerMicrophone(record(SEAT, nextFrame()));
        }
        // Counts frames while the seat is heard, with no reset in silence; from the 31st on, a
        // bright enough glow triggers the single shot.
        if (shotsFolder is not null && !shot && mic.isRemoteMicPlaying(SEAT) && ++loudFrames > 30
            && GetComponent<MainGame>()!.playerMicGlowings[SEAT].amplitude > 0.45f)
        {
            shot = true;
            Directory.CreateDirectory(shotsFolder);
            GameHost.Current.Backend.SaveScreenshot(Path.Combine(shotsFolder, "speaker-glow.png"));
        }
    }

    /// <summary>40 ms of a voiced vowel whose loudness swells like syllables.</summary>
    private byte[] nextFrame()
    {
        var pcm = new short[960];
        for (int i = 0; i < pcm.Length; i++, sample++)
        {
            double t = sample / 24000.0;
            double swell = 0.55 + 0.45 * Math.Sin(2 * Math.PI * 3 * t);
            double v = Math.Sin(2 * Math.PI * 180 * t) * 0.6 + Math.Sin(2 * Math.PI * 720 * t) * 0.25 + Math.Sin(2 * Math.PI * 1260 * t) * 0.15;
            // The three weights add up to 1 and the swell peaks at 1, so samples stay within
            // 12000, well inside a short.
            pcm[i] = (short)(v * swell * 12000);
        }
        var output = new byte[1276];
        int n = encoder.Encode(pcm, 960, output, output.Length);
        return output[..n];
    }

    private static DrelPlayerMicrophoneDTO record(byte seat, byte[] opus)
    {
        var frame = PackageFormatter.frame(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, RequestSizeType.DYNAMIC, [seat, .. opus]);
        var processor = new RequestProcessor(new RequestFactory());
        foreach (byte b in frame)
            if (processor.execute(b) == RequestProcessor.Status.READY)
                return (DrelPlayerMicrophoneDTO)DrelRecordFactory.create(processor.req!, "me")!;
        throw new InvalidOperationException("no voice package");
    }
}
