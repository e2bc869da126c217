using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>
/// A listener of the table's package client: one callback slot per package type code. Codes left empty count the
/// record as not used by this listener.
/// </summary>
public sealed class TableListener
{
    public const int SLOTS = 255;

    private readonly Action<DrelServerPackageBaseDTO>?[] callbacks = new Action<DrelServerPackageBaseDTO>?[SLOTS];

    public TableListener(string description) => this.description = description;

    public string description { get; }

    public void setFunc(byte code, Action<DrelServerPackageBaseDTO> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (code < SLOTS) callbacks[code] = callback;
    }

    public bool handles(byte code) => code < SLOTS && callbacks[code] is not null;

    /// <summary>Runs the slot of the record's code; false when the slot is empty.</summary>
    public bool deliver(DrelServerPackageBaseDTO record)
    {
        byte code = record.getTypeCode();
        if (code >= SLOTS || callbacks[code] is not { } callback) return false;
        callback(record);
        return true;
    }
}
