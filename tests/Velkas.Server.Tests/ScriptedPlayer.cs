using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server.Tests;

/// <summary>
/// Plays a seat through a client from the packages it receives: on its turn it opens a round with one two and
/// challenges any bid it finds, so every round ends after two decisions.
/// </summary>
public sealed class ScriptedPlayer(ITableLink link, byte seat)
{
    public static readonly byte[] GAME_TYPES =
    [
        RequestFactory.PACKAGE_TYPE_SET_TURN, RequestFactory.PACKAGE_TYPE_ROLLING_DICE,
        RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, RequestFactory.PACKAGE_TYPE_GAMEOVER,
        RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED, RequestFactory.PACKAGE_TYPE_REVEAL_ALL_DICE,
    ];

    private const byte NO_SEAT = 255;
    private byte turn;
    private bool roundHasBid;

    // between the reveal and the next roll the round is over: a turn given then belongs to the next round
    private bool roundOver;
    private int acted = -1;
    private int decisions;
    private int rounds;

    public byte seat { get; } = seat;
    public int rejections { get; private set; }
    public int decisionsMade { get; private set; }

    /// <summary>Takes the table as a room state gave it (start or re-entry).</summary>
    public void restore(DrelVelkasRoomInfoDTO state)
    {
        turn = state.currentTurn;
        roundHasBid = state.bids.Count > 0;
        decisions = state.total_decisions_made;
        acted = -1;
    }

    /// <summary>Plays until the game-over package arrives, or until <paramref name="stopAfter"/> own decisions.</summary>
    public async Task<DrelVelkasGameOverDTO?> PlayAsync(int stopAfter = int.MaxValue)
    {
        while (true)
        {
            await actIfMyTurnAsync();
            if (decisionsMade >= stopAfter) return null;
            var record = await link.NextGameRecordAsync();
            switch (record)
            {
                case DrelSetTurnDTO t:
                    turn = t.turn;
                    break;
                case DrelRollDiceDTO r when r.type == RequestFactory.PACKAGE_TYPE_ROLLING_DICE:
                    turn = r.turn;
                    roundHasBid = false;
                    roundOver = false;
                    rounds++;
                    break;
                case DrelPlayerDecisionDTO d:
                    decisions = d.decisions_made;
                    if (!d.doubt) roundHasBid = true;
                    // the next turn is whatever the server names next
                    turn = NO_SEAT;
                    break;
                case DrelRevealDiceDTO:
                    roundOver = true;
                    break;
                case DrelDecisionRejectedDTO:
                    rejections++;
                    acted = -1;
                    break;
                case DrelVelkasGameOverDTO over:
                    return over;
            }
        }
    }

    private async Task actIfMyTurnAsync()
    {
        int key = rounds * 10_000 + decisions;
        if (turn != seat || acted == key || roundOver) return;
        acted = key;
        decisionsMade++;
        if (roundHasBid)
            await link.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)0,
                Dice.dieFaceToNum(DieFace.INVALID), seat, (byte)0));
        else
            await link.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1,
                Dice.dieFaceToNum(DieFace.TWO), seat, (byte)0));
    }
}

/// <summary>Where a scripted player reads the table's records from and sends its decisions to.</summary>
public interface ITableLink
{
    /// <summary>The next record of one of <see cref="ScriptedPlayer.GAME_TYPES"/>, in arrival order.</summary>
    Task<DrelServerPackageBaseDTO?> NextGameRecordAsync();

    Task SendAsync(byte[] frame);
}
