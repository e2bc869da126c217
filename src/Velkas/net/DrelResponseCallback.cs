using System.Globalization;
using Velkas.App;
using EngineLog = Velkas.Engine.Diagnostics.Log;

namespace Velkas.Net;

/// <summary>
/// The registry of active listeners and the queue of records received and not yet delivered. The network threads
/// queue while holding this object's lock (the callback lock); the main thread delivers while holding it, so a
/// frame's records reach the listeners in arrival order and the network threads wait meanwhile.
/// </summary>
public sealed class DrelResponseCallback
{
    public delegate void DrelClientResponseCallback(IDrelServerPackage pack);

    // a record, or a change that must happen on the main thread just before the records queued after it
    private readonly record struct Entry(IDrelServerPackage? pack, Action? onMainThread);

    private readonly DrelTCPClient client;

    // registration order; also the lock of the set
    private readonly List<IDrelTCPClientListener> listeners = [];
    private readonly Queue<Entry> packs = new();

    /// <summary>Run by the client's pump after an identified connection was lost (set by the in-match controller).</summary>
    public Action? onDisconnected;

    /// <summary>Run just before the request to re-enter a pending room (set by the in-match controller).</summary>
    public Action? onRejoiningGame;

    public DrelResponseCallback(DrelTCPClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        this.client = client;
    }

    public int listenerCount
    {
        get { lock (listeners) return listeners.Count; }
    }

    /// <summary>Records waiting for the next delivery.</summary>
    public int pendingCount
    {
        get { lock (this) return packs.Count(e => e.pack is not null); }
    }

    public void addListener(IDrelTCPClientListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (listeners)
        {
            if (indexOf(listener) >= 0) return;
            listeners.Add(listener);
            DrelTCPClient.Log("----------------------------- added [" + listener.getDesc() + "] TOTAL listeners: " + listeners.Count);
        }
    }

    public void removeListener(IDrelTCPClientListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (listeners)
        {
            int index = indexOf(listener);
            if (index < 0) return;
            listeners.RemoveAt(index);
            DrelTCPClient.Log("----------------------------- removed [" + listener.getDesc() + "] TOTAL listeners: " + listeners.Count);
        }
    }

    // by identity, whatever the listener's own equality says
    private int indexOf(IDrelTCPClientListener listener)
    {
        for (int i = 0; i < listeners.Count; i++)
            if (ReferenceEquals(listeners[i], listener)) return i;
        return -1;
    }

    /// <summary>Appends a record; the caller holds the callback lock.</summary>
    public void addToList(IDrelServerPackage pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        lock (this) packs.Enqueue(new Entry(pack, null));
    }

    /// <summary>
    /// Appends a change to objects of the main thread, run by the next delivery in its place among the records:
    /// after every record queued before it and before every record queued after it.
    /// </summary>
    public void addMainThreadAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (this) packs.Enqueue(new Entry(null, action));
    }

    /// <summary>Drops every queued record (and main-thread change) without delivering it.</summary>
    public void clearAllCallbackPacks()
    {
        lock (this) packs.Clear();
    }

    /// <summary>Empties both actions, then drops every queued record.</summary>
    public void clearAll()
    {
        lock (this)
        {
            onDisconnected = null;
            onRejoiningGame = null;
            packs.Clear();
        }
    }

    /// <summary>
    /// Delivers every queued record to the listeners registered when the pass began, in arrival order. A callback
    /// that throws is logged and the pass goes on with the next listener and record.
    /// </summary>
    public void dispatchPacks()
    {
        lock (this)
        {
            IDrelTCPClientListener[] copy;
            lock (listeners) copy = [.. listeners];
            int n = copy.Length;
            while (packs.Count > 0)
            {
                var entry = packs.Dequeue();
                if (entry.onMainThread is { } action)
                {
                    guarded(action, "main-thread change");
                    continue;
                }
                deliver(entry.pack!, copy, n);
            }
        }
    }

    private void deliver(IDrelServerPackage pack, IDrelTCPClientListener[] copy, int n)
    {
        byte code = pack.getTypeCode();
        if (code == RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR && pack is DrelErrorDTO error)
            guarded(() => showConnectionError(error), "connection error popup");
        foreach (var listener in copy)
        {
            var func = listener.getCallbacks()[code];
            if (func is null)
            {
                EngineLog.Error("----------------------------- package NOT processed (listener:" + listener.getDesc() + ") " + pack);
                continue;
            }
            guarded(() => func(pack), listener.getDesc());
        }
        if (pack.notUsedCounter() == n && pack.GetType() == typeof(DrelVelkasBasicRoomInfoDTO))
            guarded(rejoinPendingRoom, "re-join");
    }

    private void showConnectionError(DrelErrorDTO error)
    {
        var texts = LocalizationManager.instance;
        client.services.popups.showInfoPopup(
            texts.GetLocalizedValue("generic.popup.connection_error_title"),
            texts.GetLocalizedValue("generic.popup.connection_error_desc", error.code.ToString(CultureInfo.InvariantCulture), error.description),
            texts.GetLocalizedValue("generic.buttons.ok"),
            null);
    }

    // nobody took the server's report of a room the player still sits in: ask to enter it again
    private void rejoinPendingRoom()
    {
        var room = client.existing_room;
        if (room is null || room.empty) return;
        onRejoiningGame?.Invoke();
        bool asSpectator = client.isConnectedAsSpectator;
        client.addToWriteBuffer(asSpectator ? ClientPackages.ENTER_ROOM_AS_SPECTATOR(room.id, 0) : ClientPackages.REENTER_ROOM(room.id, 0), true);
        DrelTCPClient.Log(string.Format(CultureInfo.InvariantCulture, "----------------------------------- try to re-join (asSpectator:{0}) room: {1}", asSpectator, room.id));
    }

    private static void guarded(Action action, string who)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Error("----------------------------- callback failed (" + who + "): " + e.GetType().Name + ": " + e.Message);
            EngineLog.Exception(e);
        }
    }
}
