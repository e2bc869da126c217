using System.Globalization;
using Velkas.Engine.Audio;
using Velkas.Engine.Backends;
using Velkas.Voice;

namespace Velkas.Bench;

/// <summary>
/// A real capture through the system's default microphone (OpenAL Soft): CI feeds it a 440 Hz tone through a
/// PulseAudio null sink whose monitor is the default source. Checks that the tone is heard, then that push-to-talk
/// turns it into Opus frames.
/// </summary>
public sealed class CaptureBench : IBench
{
    public const double TONE_HZ = 440;

    public string Name => "capture";
    public string Description => "capture the default microphone while it hears a 440 Hz tone; the tone found and voice frames sent";

    private sealed class CountingTable : IVoiceTable
    {
        public int sent;
        public (uint room, byte seat)? place => (1, 0);
        public bool isSpectator => false;
        public bool voiceOn => true;
        public bool isMutedPlayer(string playerID) => false;
        public bool sendUdp(byte[] package)
        {
            sent++;
            return true;
        }
        public void setMasterVolume(float volume) { }
        public void playSound(string soundEvent) { }
    }

    public int Run(string[] args)
    {
        using var device = OpenAlCapture.TryOpen();
        if (device is null)
        {
            Console.Error.WriteLine("capture: no capture device opened");
            return 1;
        }
        Figures.note("capture devices", string.Join(", ", device.Devices));
        var (rate, _) = device.GetDeviceCaps(null);
        var clip = device.Start(null, 2, rate);
        if (clip is null) return 1;
        var heard = new List<float>();
        var chunk = new float[rate];
        int last = 0;
        var end = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(16);
            device.Update(0.016f);
            int p = device.GetPosition(null);
            int n = (p - last + clip.Length) % clip.Length;
            if (n == 0) continue;
            clip.GetData(chunk.AsSpan(0, n), last);
            heard.AddRange(chunk.AsSpan(0, n).ToArray());
            last = p;
        }
        device.End(null);
        double rms = Math.Sqrt(heard.Sum(s => (double)s * s) / Math.Max(1, heard.Count));
        double tone = share(heard, rate, TONE_HZ);
        Figures.count("capture samples in 3 s", heard.Count);
        Figures.figure("capture rate", rate, "Hz", 0);
        Figures.figure("capture level", rms, "RMS", 4);
        Figures.figure("capture share at 440 Hz", tone * 100, "%");

        var table = new CountingTable();
        using (var mic = new MicrophoneControl(table, device, 48000))
        {
            mic.micButtonDown();
            end = DateTime.UtcNow.AddSeconds(1.5);
            while (DateTime.UtcNow < end)
            {
                Thread.Sleep(16);
                device.Update(0.016f);
                mic.Update(0.016f);
            }
            mic.micButtonReleased();
            mic.Update(0.016f);
        }
        Figures.count("push-to-talk voice frames sent in 1.5 s", table.sent);
        // the first capture of a fresh sound server starts late: a tenth of a second of the tone is enough here
        bool ok = Figures.goal("capture", heard.Count >= rate / 10 && tone > 0.5 && table.sent >= 25,
            "the tone heard (0.1 s of it, over half its energy at 440 Hz) and 25 voice frames sent");
        return ok ? 0 : 1;
    }

    /// <summary>The share of the signal's energy at <paramref name="hz"/> (Goertzel over the whole signal).</summary>
    private static double share(List<float> s, int rate, double hz)
    {
        if (s.Count == 0) return 0;
        double w = 2 * Math.PI * hz / rate, coeff = 2 * Math.Cos(w), q1 = 0, q2 = 0, total = 0;
        foreach (var x in s)
        {
            double q0 = coeff * q1 - q2 + x;
            q2 = q1;
            q1 = q0;
            total += (double)x * x;
        }
        double power = q1 * q1 + q2 * q2 - coeff * q1 * q2;
        // a pure tone of the whole length puts N/2 times its energy in its bin
        return total <= 0 ? 0 : power / (total * s.Count / 2.0);
    }
}
