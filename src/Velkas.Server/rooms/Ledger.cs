using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server;

internal interface ILedgerMessage;

/// <summary>Coins in (positive) or out; the player's connection, when given, is told the new balance.</summary>
internal sealed record CoinsChange(string playerId, long amount, IPeer? peer) : ILedgerMessage;

internal sealed record CounterChange(string playerId, string name, long delta) : ILedgerMessage;

/// <summary>
/// The one writer of balances and counters, as an actor: rooms tell it what changed and never wait for the
/// store, so a slow disk holds up no table.
/// </summary>
internal sealed class Ledger : Actor<ILedgerMessage>
{
    private readonly IVelkasStore store;
    private readonly ILogger<Ledger> log;

    public Ledger(IVelkasStore store, ILogger<Ledger> log)
    {
        this.store = store;
        this.log = log;
        StartMailbox();
    }

    protected override void Receive(ILedgerMessage message)
    {
        switch (message)
        {
            case CoinsChange m:
                long? coins = m.amount != 0 ? store.AddCoins(m.playerId, m.amount) : store.FindPlayer(m.playerId)?.Coins;
                if (coins is { } balance)
                    m.peer?.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                        RequestFactory.PLAYER_PROFILE_CURRENT_COINS, (double)balance));
                break;
            case CounterChange m:
                store.AddToCounter(m.playerId, m.name, m.delta);
                break;
        }
    }

    protected override void OnFailure(ILedgerMessage message, Exception error) =>
        log.LogError(error, "Ledger failed on {Message}", message?.GetType().Name);

    /// <summary>Stops taking changes; completes once every queued change is written.</summary>
    public Task drainAsync()
    {
        StopMailbox();
        return Completion;
    }
}
