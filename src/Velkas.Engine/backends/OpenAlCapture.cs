/*
 * Lists the system's capture devices and moves recorded 16-bit samples into a clip as floats.
 * TryOpen only reads the names; a device is open only between Start and End, and its handle and
 * clip are the state that Update, IsRecording and GetPosition share. Update must be called
 * repeatedly while recording, since nothing else empties the device's buffer. Start and Dispose
 * both go through End, so at most one device is open.
 */
using System.Runtime.InteropServices;
using Velkas.Engine.Audio;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Backends;

/// <summary>
/// Capture from the system's default microphone through OpenAL Soft (libopenal.so.1). Samples are drained into the
/// running clip once a frame; without the library or a capture device, <see cref="TryOpen"/> gives null.
/// </summary>
public sealed class OpenAlCapture : IMicrophone
{
    private const string LIB = "libopenal.so.1";
    private const int ALC_CAPTURE_DEVICE_SPECIFIER = 0x310;
    private const int ALC_CAPTURE_SAMPLES = 0x312;
    private const int AL_FORMAT_MONO16 = 0x1101;
    private const int CAPTURE_RATE = 48000;

    [DllImport(LIB)] private static extern IntPtr alcCaptureOpenDevice([MarshalAs(UnmanagedType.LPUTF8Str)] string? name, uint frequency, int format, int bufferSize);
    /// <summary>
    /// The native boolean is one byte; without the I1 marshalling, .NET would read four.
    /// </summary>
    [DllImport(LIB)] [return: MarshalAs(UnmanagedType.I1)] private static extern bool alcCaptureCloseDevice(IntPtr device);
    [DllImport(LIB)] private static extern void alcCaptureStart(IntPtr device);
    [DllImport(LIB)] private static extern void alcCaptureStop(IntPtr device);
    [DllImport(LIB)] private static extern void alcCaptureSamples(IntPtr device, short[] buffer, int samples);
    [DllImport(LIB)] private static extern void alcGetIntegerv(IntPtr device, int param, int size, out int value);
    [DllImport(LIB)] private static extern IntPtr alcGetString(IntPtr device, int param);

    private IntPtr device;
    private MicrophoneClip? clip;
    /// <summary>
    /// Both buffers must keep the same length: Update limits a read by raw alone and then fills
    /// converted.
    /// </summary>
    private short[] raw = new short[CAPTURE_RATE];
    private float[] converted = new float[CAPTURE_RATE];

    private OpenAlCapture(string[] devices) => Devices = devices;

    /// <summary>The capture, when the library loads and lists at least one capture device.</summary>
    public static OpenAlCapture? TryOpen()
    {
        try
        {
            // First call into the library, so a missing library or entry point throws here and is
            // turned into null below.
            var names = listDevices(alcGetString(IntPtr.Zero, ALC_CAPTURE_DEVICE_SPECIFIER));
            if (names.Length == 0) return null;
            return new OpenAlCapture(names);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // a list of names, each ended by a zero byte, the list by a second one
    private static string[] listDevices(IntPtr list)
    {
        var names = new List<string>();
        if (list == IntPtr.Zero) return [];
        int at = 0;
        while (true)
        {
            // For "Mic", "USB" and the end mark, the reads start at bytes 0, 4 and 8; the one at 8
            // gives an empty name and stops.
            string? name = Marshal.PtrToStringUTF8(list + at);
            if (string.IsNullOrEmpty(name)) break;
            names.Add(name);
            // Steps by encoded bytes, not characters: "é" is one character but two bytes.
            at += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
        }
        return [.. names];
    }

    public bool IsAvailable => true;
    public string[] Devices { get; }

    public (int min, int max) GetDeviceCaps(string? device) => (CAPTURE_RATE, CAPTURE_RATE);

    public MicrophoneClip? Start(string? deviceName, int seconds, int frequency)
    {
        // Closes a running capture first; otherwise its handle would be overwritten and could no
        // longer be closed.
        End(deviceName);
        // The device buffer has room for the whole clip: 10 seconds at 48000 Hz is 480000 samples.
        device = alcCaptureOpenDevice(deviceName, (uint)frequency, AL_FORMAT_MONO16, frequency * seconds);
        if (device == IntPtr.Zero)
        {
            Log.Warning("microphone: no capture device opened");
            return null;
        }
        alcCaptureStart(device);
        if (raw.Length < frequency * seconds)
        {
            raw = new short[frequency * seconds];
            converted = new float[frequency * seconds];
        }
        return clip = new MicrophoneClip(frequency, frequency * seconds);
    }

    public void End(string? deviceName)
    {
        if (device == IntPtr.Zero) return;
        alcCaptureStop(device);
        alcCaptureCloseDevice(device);
        device = IntPtr.Zero;
        clip = null;
    }

    public bool IsRecording(string? deviceName) => device != IntPtr.Zero;

    public int GetPosition(string? deviceName) => clip?.Position ?? 0;

    public void Update(float deltaTime)
    {
        if (device == IntPtr.Zero || clip is null) return;
        alcGetIntegerv(device, ALC_CAPTURE_SAMPLES, 1, out int available);
        // An append stays shorter than the clip: one of 48000 samples takes at most 47999 at a
        // time. The rest waits in the device for the next Update.
        available = Math.Min(available, Math.Min(raw.Length, clip.Length - 1));
        if (available <= 0) return;
        alcCaptureSamples(device, raw, available);
        // Maps -32768 to -1 and 32767 to just under 1.
        for (int i = 0; i < available; i++) converted[i] = raw[i] / 32768f;
        clip.Append(converted.AsSpan(0, available));
    }

    public void Dispose() => End(null);
}
