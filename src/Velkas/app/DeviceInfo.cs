using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velkas.App;

/// <summary>The platform's kind of device, numbered as the device file stores it.</summary>
public enum DeviceType { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>What the platform tells about this device. Each value can be replaced (the engine, tests).</summary>
public static class DeviceInfo
{
    public static Func<string> uniqueIdentifier { get; set; } = installationIdentifier;
    public static Func<DeviceType> deviceType { get; set; } = () => DeviceType.Desktop;
    public static Func<string> deviceModel { get; set; } = () => Environment.OSVersion.Platform + " " + Environment.OSVersion.Version;
    public static Func<int> screenWidth { get; set; } = () => 0;
    public static Func<int> screenHeight { get; set; } = () => 0;

    /// <summary>The device's interface culture (its language decides the localisation table).</summary>
    public static Func<CultureInfo> systemLanguage { get; set; } = () => CultureInfo.CurrentUICulture;

    // a stable id of this installation (the machine and its data folder) that does not reveal the machine's own id:
    // two data folders on one machine are two devices, each with its own guest player
    public static string installationIdentifier()
    {
        string seed;
        try
        {
            seed = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : "";
        }
        catch (IOException)
        {
            seed = "";
        }
        catch (UnauthorizedAccessException)
        {
            seed = "";
        }
        if (seed.Length == 0) seed = Environment.MachineName + "/" + Environment.UserName;
        seed += "/" + Path.GetFullPath(Velkas.Engine.IO.AppFiles.DataFolder);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("velkas-device:" + seed)));
    }
}
