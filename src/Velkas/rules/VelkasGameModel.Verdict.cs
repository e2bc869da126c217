namespace Velkas.Rules;

public partial class VelkasGameModel
{
    /// <summary>
    /// The verdict of the round from <see cref="revealCounter"/>: after an exact call, whether the count equals the
    /// last bid (the call is right); otherwise whether the count reaches it (the bid stands). False without a bid.
    /// </summary>
    public bool didPlayerWonRound()
    {
        var last = getLastBid();
        if (last is null) return false;
        return notifyCalza ? revealCounter == last.amount : revealCounter >= last.amount;
    }

    /// <summary>The reveal hit the last bid exactly, whatever was called.</summary>
    public bool didPlayerWonRoundWithExactAmount()
    {
        var last = getLastBid();
        return last is not null && revealCounter == last.amount;
    }

    public bool didLocalPlayerWonRound()
    {
        var last = getLastBid();
        return last is not null && didPlayerWonRound() && last.owner == BTPlayers.LocalPlayer;
    }

    public void reportWinner(BTPlayers acting)
    {
        lastRoundActingPlayer = acting;
        lastRoundBidderWon = true;
    }

    public void reportLoser(BTPlayers acting)
    {
        lastRoundActingPlayer = acting;
        lastRoundBidderWon = false;
    }

    /// <summary>The held game-over package names the local player as the winner; false for a spectator.</summary>
    public bool didLocalPlayerWinTheEntireGame()
    {
        if (session.isConnectedAsSpectator) return false;
        // the reader thread may drop the record at any moment: read it once
        var gameOver = game_over_dto;
        return gameOver is not null && gameOver.pack.slot == gameOver.pack.winnerSlot;
    }
}
