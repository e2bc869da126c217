/*
 * Keeps one game as key and value lines of text, closed by a digest line, and restores it from
 * there. Saving first refreshes the fields from the running offline game, if there is one, then
 * writes them out and signs the text. Loading works the other way: each line goes straight into
 * its field, and only afterwards are digest, version and value ranges checked, so callers have to
 * look at valid before using what was read. Clearing empties goals, counters and dice and removes
 * the file, unless the current game is marked unsaved.
 */
using System.Text;
using Velkas.Diagnostics;
using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

public partial class GameData
{
    private static string filePath => SavedFileSettings.DataPath(fileName);

    /// <summary>Writes "game.dat", closed by its digest line; copies the running game first when there is one.</summary>
    public bool save()
    {
        // An unsaved game must not overwrite the file, which still holds an earlier one. The
        // refusal lasts while the flag is set; clear drops it.
        if (unsaved) return false;
        // Refreshes only what copyFrom covers: turn, direction, round, dice, scores, doubts, bids
        // and camera. Game type, rules, goals, the current bid and the counters are written as the
        // fields already hold them.
        if (offlineGame is { } live) copyFrom(live);
        var lines = new List<string>();
        var digest = new StringBuilder();
        // Appends the text addToTextLines returns, with nothing between lines, and load joins the
        // lines it reads in the same way. Both sides must therefore see the same characters in the
        // same order. A new entry needs this wrapper here and a case in loadProperty.
        void add(string line) => digest.Append(line);
        add(GameUtils.addToTextLines(lines, "version", VERSION));
        add(GameUtils.addToTextLines(lines, "gametype", gameType));
        add(GameUtils.addToTextLines(lines, "gamestate", gameState));
        add(GameUtils.addToTextLines(lines, "rules", rules));
        add(GameUtils.addToTextLines(lines, "matchState", matchState));
        add(GameUtils.addToTextLines(lines, "goals", goals));
        add(GameUtils.addToTextLines(lines, "playerbid", playerBid));
        add(GameUtils.addToTextLines(lines, "bidowner", bidOwner));
        add(GameUtils.addToTextLines(lines, "biddoubt", bidDoubt));
        add(GameUtils.addToTextLines(lines, "bidcalza", bidCalza));
        add(GameUtils.addToTextLines(lines, "localplayerdicesortedpos", localPlayerDiceSortedPos));
        add(GameUtils.addToTextLines(lines, "revealcounter", revealCounter));
        add(GameUtils.addToTextLines(lines, "totalplayersstarted", totalPlayersStarted));
        add(GameUtils.addToTextLines(lines, "totaldiceperplayerstarted", totalDicePerPlayerStarted));
        add(GameUtils.addToTextLines(lines, "levelindex", levelIndex));
        add(GameUtils.addToTextLines(lines, "clockwise", clockwise));
        add(GameUtils.addToTextLines(lines, "dice_collected", dice_collected));
        add(GameUtils.addToTextLines(lines, "reversa_counter", reversa_counter));
        add(GameUtils.addToTextLines(lines, "palifico_counter", palifico_counter));
        add(GameUtils.addToTextLines(lines, "calza_counter", calza_counter));
        add(GameUtils.addToTextLines(lines, "knockout_counter", knockout_counter));
        add(GameUtils.addToTextLines(lines, "plus_btn_counter", plus_btn_counter));
        add(GameUtils.addToTextLines(lines, "ones_counter", ones_counter));
        add(GameUtils.addToTextLines(lines, "calza_won_counter", calza_won_counter));
        add(GameUtils.addToTextLines(lines, "localplayerdicedef", localPlayerDiceDef));
        add(GameUtils.addToTextLines(lines, "bot1dicedef", bot1DiceDef));
        add(GameUtils.addToTextLines(lines, "bot2dicedef", bot2DiceDef));
        add(GameUtils.addToTextLines(lines, "bot3dicedef", bot3DiceDef));
        add(GameUtils.addToTextLines(lines, "bot4dicedef", bot4DiceDef));
        add(GameUtils.addToTextLines(lines, "round", round));
        add(GameUtils.addToTextLines(lines, "localplayerscore", localPlayerScore));
        add(GameUtils.addToTextLines(lines, "localplayerdoubt", localPlayerDoubt));
        // Bots are numbered from 0 in these keys but sit at seats 1 and up, hence i + 1: with i =
        // 0, "bot0score" carries the score of seat 1, which is bot1Score.
        for (var i = 0; i < SEATS - 1; i++)
        {
            add(GameUtils.addToTextLines(lines, "bot" + i + "score", scoreOf(i + 1)));
            add(GameUtils.addToTextLines(lines, "bot" + i + "doubt", doubtOf(i + 1)));
        }
        add(GameUtils.addToTextLines(lines, "bidhistory", bidsHistory));
        add(GameUtils.addToTextLines(lines, "cameraposition", cameraPosition));
        add(GameUtils.addToTextLines(lines, "camerarotation", cameraRotation));
        // Written without add, since the digest cannot cover its own line; load leaves the "hash"
        // key out of its sum for the same reason. It has to stay last, after every line it covers
        // has been summed.
        GameUtils.addToTextLines(lines, "hash", digestOf(digest.ToString()));
        return GameUtils.SaveTextFile(filePath, lines);
    }

    /// <summary>
    /// Reads "game.dat". A file that is cut, altered, of another version or holding values no game can have resets
    /// every field to its default, so nothing of it is offered for resuming.
    /// </summary>
    public void load()
    {
        // Cleared before reading so that nothing from an earlier load survives. A file that lost
        // only its hash line would otherwise still match the digest remembered from last time.
        valid = false;
        loadedLines = "";
        hash = "";
        var lines = GameUtils.LoadTextFile(filePath, false);
        // Without any lines to read, valid stays false and the game fields keep what they held;
        // the reset below is only for a file that was read and rejected.
        if (lines is null) return;
        var digestInput = new StringBuilder();
        foreach (var line in lines)
        {
            // A line that does not split ends the reading and stays out of the sum. If it stands
            // before the hash line, the stored digest is never reached and the whole file is
            // rejected.
            if (!GameUtils.splitKeyValue(line, out var key, out var value)) break;
            // Summed before the key is interpreted, so a line with an unknown key still counts
            // towards the digest although loadProperty ignores it.
            if (key != "hash") digestInput.Append(line);
            if (!loadProperty(key, value)) break;
        }
        loadedLines = digestInput.ToString();
        // The range check comes last and runs only when digest and version already match. A change
        // of VERSION thus turns away files written under the previous value, even undamaged ones.
        valid = hash == digestOf(loadedLines) && version == VERSION && holdsAPossibleGame();
        if (!valid)
        {
            // An empty file is reset without a warning, and no damaged file is kept for it.
            if (lines.Count > 0)
            {
                CoreLog.Warning("Saved game is not valid and is ignored.");
                GameUtils.KeepDamagedFile(filePath);
            }
            // The loop has already overwritten fields with values from the rejected file, so they
            // must all go back; otherwise half of a bad game would remain in memory.
            resetToDefaults();
        }
    }

    /// <summary>Forgets the saved game: goals, counters and dice emptied and the file deleted; returns whether there was one.</summary>
    public bool clear()
    {
        valid = false;
        replay = false;
        goals = 0;
        dice_collected = reversa_counter = palifico_counter = knockout_counter = 0;
        plus_btn_counter = ones_counter = calza_won_counter = calza_counter = 0;
        for (var seat = 0; seat < SEATS; seat++) diceDefOf(seat).Clear();
        // With an unsaved game, this call only drops the flag and returns false, leaving the file
        // alone. A second clear would then go on to remove the file.
        if (unsaved)
        {
            // the file still holds the game saved before the unsaved one
            unsaved = false;
            return false;
        }
        return GameUtils.RemoveTextFile(filePath);
    }

    /// <summary>
    /// Shared by save and load so that both sign with the same prefix and suffix. Changing either
    /// one makes files written earlier fail the comparison in load.
    /// </summary>
    private static string digestOf(string text) =>
        GameUtils.GetMD5Hash(text, SavedFileSettings.GameDigestPrefix, SavedFileSettings.GameDigestSuffix);

    // false only when the reader failed outright, which ends the reading
    private bool loadProperty(string key, string value)
    {
        // Keys match exactly, including case: "matchState" has a capital where its neighbours have
        // none. Values passed by ref are replaced, while playerBid and the lists are handed over
        // as objects and filled in place.
        switch (key)
        {
            case "version": return GameUtils.loadValueFromString(ref version, value, 0);
            case "gametype": return GameUtils.loadValueFromString(ref gameType, value, BTGameType.TurnsMode);
            case "gamestate": return GameUtils.loadValueFromString(ref gameState, value, 0);
            case "rules": return GameUtils.loadValueFromString(ref rules, value, 0);
            case "matchState": return GameUtils.loadValueFromString(ref matchState, value, 0);
            case "goals": return GameUtils.loadValueFromString(ref goals, value, 0u);
            case "playerbid": return GameUtils.loadValueFromString(playerBid, value, null);
            case "bidowner": return GameUtils.loadValueFromString(ref bidOwner, value, BTPlayers.LocalPlayer);
            case "biddoubt": return GameUtils.loadValueFromString(ref bidDoubt, value, false);
            case "bidcalza": return GameUtils.loadValueFromString(ref bidCalza, value, false);
            case "localplayerdicesortedpos": return GameUtils.loadValueFromString(localPlayerDiceSortedPos, value, null);
            case "revealcounter": return GameUtils.loadValueFromString(ref revealCounter, value, 0);
            case "totalplayersstarted": return GameUtils.loadValueFromString(ref totalPlayersStarted, value, 1);
            case "totaldiceperplayerstarted": return GameUtils.loadValueFromString(ref totalDicePerPlayerStarted, value, 1);
            case "levelindex": return GameUtils.loadValueFromString(ref levelIndex, value, 1);
            case "clockwise": return GameUtils.loadValueFromString(ref clockwise, value, true);
            case "dice_collected": return GameUtils.loadValueFromString(ref dice_collected, value, 0u);
            case "reversa_counter": return GameUtils.loadValueFromString(ref reversa_counter, value, 0u);
            case "palifico_counter": return GameUtils.loadValueFromString(ref palifico_counter, value, 0u);
            case "calza_counter": return GameUtils.loadValueFromString(ref calza_counter, value, 0u);
            case "knockout_counter": return GameUtils.loadValueFromString(ref knockout_counter, value, 0u);
            case "plus_btn_counter": return GameUtils.loadValueFromString(ref plus_btn_counter, value, 0u);
            case "ones_counter": return GameUtils.loadValueFromString(ref ones_counter, value, 0u);
            case "calza_won_counter": return GameUtils.loadValueFromString(ref calza_won_counter, value, 0u);
            case "localplayerdicedef": return GameUtils.loadValueFromString(localPlayerDiceDef, value, null);
            case "bot1dicedef": return GameUtils.loadValueFromString(bot1DiceDef, value, null);
            case "bot2dicedef": return GameUtils.loadValueFromString(bot2DiceDef, value, null);
            case "bot3dicedef": return GameUtils.loadValueFromString(bot3DiceDef, value, null);
            case "bot4dicedef": return GameUtils.loadValueFromString(bot4DiceDef, value, null);
            case "round": return GameUtils.loadValueFromString(ref round, value, 0);
            case "localplayerscore": return GameUtils.loadValueFromString(ref localPlayerScore, value, 0);
            case "localplayerdoubt": return GameUtils.loadValueFromString(ref localPlayerDoubt, value, false);
            // The number in the score and doubt keys is one lower than in the field, mirroring the
            // loop in save: "bot0score" belongs to bot1Score. The dice keys above are not shifted,
            // so "bot1dicedef" does belong to bot1DiceDef.
            case "bot0score": return GameUtils.loadValueFromString(ref bot1Score, value, 0);
            case "bot0doubt": return GameUtils.loadValueFromString(ref bot1Doubt, value, false);
            case "bot1score": return GameUtils.loadValueFromString(ref bot2Score, value, 0);
            case "bot1doubt": return GameUtils.loadValueFromString(ref bot2Doubt, value, false);
            case "bot2score": return GameUtils.loadValueFromString(ref bot3Score, value, 0);
            case "bot2doubt": return GameUtils.loadValueFromString(ref bot3Doubt, value, false);
            case "bot3score": return GameUtils.loadValueFromString(ref bot4Score, value, 0);
            case "bot3doubt": return GameUtils.loadValueFromString(ref bot4Doubt, value, false);
            case "bidhistory": return GameUtils.loadValueFromString(bidsHistory, value, null);
            case "cameraposition": return GameUtils.loadValueFromString(ref cameraPosition, value, default);
            case "camerarotation": return GameUtils.loadValueFromString(ref cameraRotation, value, default);
            case "hash":
                // Only remembered here; the comparison waits until load has summed all the lines.
                hash = value;
                return true;
            default: return true;
        }
    }

    // a file can carry a matching digest and still hold what no game has (edited with the digest recomputed)
    private bool holdsAPossibleGame()
    {
        if (gameType is not (BTGameType.TurnsMode or BTGameType.AuctionMode)) return false;
        if (levelIndex < 0) return false;
        if (totalPlayersStarted is < 1 or > SEATS || totalDicePerPlayerStarted is < 1 or > MAX_DICE) return false;
        // Save stores the seat whose turn it is here, so InvalidPlayer is refused, unlike the
        // owner of a bid below.
        if (!isSeat(bidOwner)) return false;
        for (var seat = 0; seat < SEATS; seat++)
        {
            var defs = diceDefOf(seat);
            // An empty list passes, as a seat may have no dice left. Each entry has to lie between
            // RANDOM and Six, both included.
            if (defs.Count > MAX_DICE || defs.Any(d => d is < BTDieFaces.RANDOM or > BTDieFaces.Six)) return false;
        }
        // Entries are positions within a hand, so they run from 0 to MAX_DICE - 1: with five dice,
        // 4 passes and 5 is refused.
        if (localPlayerDiceSortedPos.Count > MAX_DICE || localPlayerDiceSortedPos.Any(p => p is < 0 or >= MAX_DICE)) return false;
        if (bidsHistory.Count > byte.MaxValue) return false;
        foreach (var bid in bidsHistory)
        {
            // The range covers 0 to 8, so the values that are not real faces, TOTAL, INVALID and
            // HIDDEN, are accepted too, and a number such as 9 is refused.
            if (bid.die is < DieFace.ONE or > DieFace.HIDDEN) return false;
            if (bid.owner != BTPlayers.InvalidPlayer && !isSeat(bid.owner)) return false;
        }
        if (playerBid.die is < DieFace.ONE or > DieFace.HIDDEN) return false;
        if (playerBid.owner is < BTPlayers.LocalPlayer or > BTPlayers.InvalidPlayer) return false;
        return true;
    }

    /// <summary>
    /// A range test, which relies on the seats forming an unbroken run from LocalPlayer to Bot4 in
    /// the enum.
    /// </summary>
    private static bool isSeat(BTPlayers p) => p is >= BTPlayers.LocalPlayer and <= BTPlayers.Bot4;

    /// <summary>
    /// Seat 0 is the local player and 1 to 4 are the bots; any other number also falls through to
    /// bot4Score, so callers must pass a real seat.
    /// </summary>
    private int scoreOf(int seat) => seat switch
    {
        0 => localPlayerScore, 1 => bot1Score, 2 => bot2Score, 3 => bot3Score, _ => bot4Score,
    };

    private bool doubtOf(int seat) => seat switch
    {
        0 => localPlayerDoubt, 1 => bot1Doubt, 2 => bot2Doubt, 3 => bot3Doubt, _ => bot4Doubt,
    };

    private void copyFrom(IOfflineGameSnapshot live)
    {
        // The saved owner is the seat to move next in the running game, not the one that made the
        // last bid.
        bidOwner = live.turn;
        clockwise = live.clockwise;
        round = live.wave;
        for (var seat = 0; seat < SEATS; seat++)
        {
            var defs = diceDefOf(seat);
            // The lists are reused from save to save, so without this the dice of the previous
            // save would pile up in front of the new ones.
            defs.Clear();
            // Capped so that the list passes the check on loading: a seat reporting 7 dice is
            // stored with the first five.
            var count = Math.Min(live.getPlayerTotalDice(seat), MAX_DICE);
            for (var i = 0; i < count; i++) defs.Add(GameUtils.ConvertDieFaceToBTDieFaces(live.getPlayerDie(seat, i)));
        }
        localPlayerScore = live.getScore(0);
        bot1Score = live.getScore(1);
        bot2Score = live.getScore(2);
        bot3Score = live.getScore(3);
        bot4Score = live.getScore(4);
        localPlayerDoubt = live.getDoubt(0);
        bot1Doubt = live.getDoubt(1);
        bot2Doubt = live.getDoubt(2);
        bot3Doubt = live.getDoubt(3);
        bot4Doubt = live.getDoubt(4);
        // Each bid is copied into a new object in a new list, so later changes to the running
        // game's bids do not reach the saved history.
        bidsHistory = [.. live.bids.Select(b =>
        {
            var copy = new PlayerBid();
            copy.copyFrom(b);
            return copy;
        })];
        cameraPosition = live.cameraPosition;
        cameraRotation = live.cameraRotation;
    }
}
