using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App.Progression;

/// <summary>
/// The upload slot of the pending progression records: one form post to "/offline/" carries every record file,
/// and only the records the service acknowledges are deleted. The slot is empty, prepared or sent; while it is
/// not empty, new records wait in the folder for a later upload. Driven once a frame on the main thread.
/// </summary>
public sealed class ProgressionUploader
{
    private const string LogTag = "<color=#1166FF>progression comm:</color> ";

    /// <summary>The application's one upload slot.</summary>
    public static ProgressionUploader instance { get; } = new();

    /// <summary>The prepared or running upload, or null.</summary>
    public FormPost? upload { get; private set; }

    public bool IsPrepared => upload is { IsSent: false };
    public bool IsRunning => upload is { IsSent: true };
    public bool IsDone => !IsRunning;

    /// <summary>Prepares (does not send) the upload of every pending record, unless an upload is prepared or running.</summary>
    public void sendProgressionPendingFiles()
    {
        if (upload is not null) return;
        var files = ProgressionFiles.Pending();
        if (files.Count == 0) return;
        var form = FormPost.NewForm();
        form.Add(new("total", files.Count.ToString(CultureInfo.InvariantCulture)));
        for (var i = 0; i < files.Count; i++) addProgressionFileToRequest(form, i, files[i]);
        upload = new FormPost(ProgressionSettings.OfflinePath, form, ProgressionSettings.RequestTimeout);
    }

    /// <summary>
    /// Adds "k{index}_{key}" for each line of the record file, its value ending at the line's next "=". An unreadable
    /// file is deleted and adds nothing.
    /// </summary>
    public static void addProgressionFileToRequest(List<KeyValuePair<string, string>> form, int index, string fileName)
    {
        var lines = GameUtils.LoadTextFile(fileName, false);
        if (lines is null)
        {
            Log.Warning("progression record " + fileName + " cannot be read; it is dropped");
            GameUtils.RemoveTextFile(fileName);
            return;
        }
        foreach (var line in lines)
        {
            if (!GameUtils.splitKeyValue(line, out var key, out var value)) continue;
            var nextEquals = value.IndexOf('=', StringComparison.Ordinal);
            if (nextEquals >= 0) value = value[..nextEquals];
            form.Add(new(string.Format(CultureInfo.InvariantCulture, "k{0}_{1}", index, key), value));
        }
    }

    /// <summary>Sends the prepared upload; false when there is none to send.</summary>
    public bool processProgressionPendingRequest() => upload is { IsSent: false } prepared && prepared.Send();

    /// <summary>The upload's step of this frame; true once no upload is running.</summary>
    public bool Update()
    {
        if (upload is not { IsSent: true } running) return true;
        if (!running.IsDone) return false;
        try
        {
            if (running.Succeeded)
            {
                Log.Info(LogTag + "WaitForRequest, RAW: " + running.Text);
                deleteAcknowledged(running.Text);
            }
            else Log.Info(LogTag + "WWW Error: " + running.Error);
        }
        finally
        {
            running.Dispose();
            upload = null;
        }
        return true;
    }

    /// <summary>
    /// The upload as a routine for a host that resumes routines once a frame. An upload sent by a routine that ended
    /// with its scene is taken over, so the slot never stays taken.
    /// </summary>
    public IEnumerator<object?> ProcessPendingRoutine()
    {
        if (upload is null) yield break;
        processProgressionPendingRequest();
        while (!Update()) yield return null;
    }

    /// <summary>Empties the slot without waiting for its upload (a new data folder, in tests).</summary>
    internal void forget()
    {
        upload?.Dispose();
        upload = null;
    }

    /// <summary>
    /// Deletes the records the reply names. "total" and every "k{i}" must be unsigned whole numbers; anything else
    /// is ignored, so a reply can only ever name a record file of the folder.
    /// </summary>
    public static int deleteAcknowledged(string replyText)
    {
        var reply = GameUtils.parseKeyValueURL(replyText);
        if (!TryNumber(reply["total"], out var total))
        {
            if (reply["total"] is not null) Log.Warning(LogTag + "unusable total: " + reply["total"]);
            return 0;
        }
        var deleted = 0;
        // an acknowledgement is a key of the reply, so there are never more than the reply's pairs
        var limit = Math.Min(total, (uint)reply.Count);
        for (var i = 0u; i < limit; i++)
        {
            var value = reply["k" + i.ToString(CultureInfo.InvariantCulture)];
            if (value is null) continue;
            if (!TryNumber(value, out var counter))
            {
                Log.Warning(LogTag + "unusable acknowledgement: " + value);
                continue;
            }
            if (ProgressionFiles.Delete(counter)) deleted++;
        }
        return deleted;
    }

    private static bool TryNumber(string? text, out uint number) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number);
}
