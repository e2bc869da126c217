using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App.Progression;

/// <summary>
/// The free-coins collect: a form post of the device id to "/collect/"; only a reply "r" = "0" pays. Every
/// unconfirmed collect (a refusal, a failure, a time-out, an unusable reply) is counted in the profile's
/// <c>collect_offline_validation</c> and ends in the error popup. Driven once a frame on the main thread.
/// </summary>
public sealed class FreeCoinsCollector
{
    public const long FreeCoins = 100;
    public const string ErrorTitleKey = "generic.popup.collect_error_title";
    public const string ErrorTextKey = "generic.popup.collect_server_error";
    public const string CoinsSound = "endResult-coinEnd";
    private const string LogTag = "<color=#1166FF>collect token:</color> ";

    private readonly PlayerData player;
    private readonly Func<string> deviceId;
    private readonly IProgressionHost host;

    public FreeCoinsCollector(PlayerData player, Func<string> deviceId, IProgressionHost host)
    {
        this.player = player;
        this.deviceId = deviceId;
        this.host = host;
    }

    /// <summary>The application's collect: the loaded profile, the device id, the application's popups and sounds.</summary>
    public static FreeCoinsCollector application =>
        _application ??= new FreeCoinsCollector(DataLoader.player, () => DataLoader.device.ID, ApplicationProgressionHost.instance);
    private static FreeCoinsCollector? _application;

    /// <summary>
    /// Starts the application's collect on the sound manager, which outlives the scenes (else on no host: the
    /// collect is then driven by nobody and is refused at once); false while one runs.
    /// </summary>
    public static bool startApplicationCollect()
    {
        var collector = application;
        if (collector.IsRunning) return false;
        if (SoundManagerX.instance is { } host)
        {
            host.StartRoutine(collector.CollectRoutine());
            return true;
        }
        Log.Warning("free coins: no routine host to run the collect");
        return false;
    }

    /// <summary>The running collect, or null.</summary>
    public FormPost? collect { get; private set; }

    public bool IsRunning => collect is not null;
    public bool IsDone => collect is null;

    /// <summary>Starts a collect; false (nothing sent) while one runs.</summary>
    public bool collectOfflineToken()
    {
        if (collect is not null) return false;
        var form = FormPost.NewForm();
        form.Add(new("id", deviceId()));
        collect = new FormPost(ProgressionSettings.CollectPath, form, ProgressionSettings.RequestTimeout);
        collect.Send();
        return true;
    }

    /// <summary>The collect's step of this frame; true once none runs.</summary>
    public bool Update()
    {
        if (collect is null) return true;
        if (!collect.IsDone) return false;
        var running = collect;
        collect = null;
        var confirmed = false;
        if (running.Succeeded)
        {
            Log.Info(LogTag + "WaitForRequest, RAW: " + running.Text);
            var r = GameUtils.parseKeyValueURL(running.Text)["r"];
            if (!string.IsNullOrEmpty(r))
            {
                confirmed = r == "0";
                if (!confirmed) player.collect_offline_validation = 2;
            }
        }
        else Log.Info(LogTag + running.Error);
        running.Dispose();
        finish(confirmed);
        return true;
    }

    public IEnumerator<object?> CollectRoutine()
    {
        if (!collectOfflineToken()) yield break;
        while (!Update()) yield return null;
    }

    private void finish(bool confirmed)
    {
        if (confirmed)
        {
            player.collect_offline_validation = 0;
            player.addCoins(FreeCoins);
            host.playSound(CoinsSound);
            return;
        }
        // coins are granted only on the service's word, so a lost reply never pays
        player.collect_offline_validation++;
        player.save();
        host.showErrorPopup(ErrorTitleKey, ErrorTextKey);
    }
}
