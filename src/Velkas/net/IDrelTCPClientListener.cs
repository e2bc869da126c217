namespace Velkas.Net;

/// <summary>A table of callbacks, one slot per package type code, that the registry delivers records to.</summary>
public interface IDrelTCPClientListener
{
    /// <summary>The callbacks indexed by package type code; an empty slot is null.</summary>
    DrelResponseCallback.DrelClientResponseCallback?[] getCallbacks();

    /// <summary>Fills or replaces the slot of <paramref name="index"/> (its low eight bits).</summary>
    void setFunc(int index, DrelResponseCallback.DrelClientResponseCallback? func);

    /// <summary>The owner's description, for log lines.</summary>
    string getDesc();
}
