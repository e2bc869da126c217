/*
 * Checks how a running online game is taken up again. RestoreAllGameData turns a room record into
 * bids, turn, hands and saved states, CheckResumeGame decides whether the resume path is taken,
 * and ResumeGame copies the saved states to the blackboard. The helper room builds the record and
 * restore runs the task on it; the tests then read the task, the board, the model and the GameData
 * field the task writes to. Records count seats as the server does, while model and board count
 * from the local player, so several expectations convert between the two.
 */
using Velkas.Engine.Backends;
using Velkas.Engine.Graph;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Rules;
using Xunit;

namespace Velkas.Tests.Match.Flow;

[Collection(Velkas.Tests.App.AppDataCollection.Name)]
public sealed class ResumeTests : Velkas.Tests.App.AppDataFolder, IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameData game = new();

    /// <summary>
    /// IDisposable is listed again on the class, so a call through the interface lands on this
    /// hiding method and not on the base one. Without that the headless host would outlive the
    /// test. The host goes before the base class cleans up.
    /// </summary>
    public new void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The dice array needs five entries in server seat order; a seat with 0 dice is disabled,
    /// which stands for a player who left. The hand is three valid faces whatever the array says,
    /// so a caller whose local player still plays gives that seat three dice.
    /// </summary>
    private static DrelVelkasRoomInfoDTO room(byte playerSlot, byte currentTurn, int[] dice, params RequestHistoricDecision[] decisions)
    {
        var r = new RequestVelkasRoomInfo { playerSlot = playerSlot, currentTurn = currentTurn, mode = 52, status = 2, wave = 3 };
        r.decisions.Clear();
        r.decisions.AddRange(decisions);
        for (var i = 0; i < 5; i++)
        {
            r.slots[i].enabled = dice[i] > 0;
            r.slots[i].total_dice = (byte)dice[i];
        }
        r.playerHand = GameUtils.get5DiceHandInUShort([DieFace.TWO, DieFace.SIX, DieFace.ONE, DieFace.INVALID, DieFace.INVALID]);
        return new DrelVelkasRoomInfoDTO(r);
    }

    /// <summary>
    /// The board starts with leftovers, a bid of three fives with doubt and calza set, so a test
    /// that finds no bid or no doubt afterwards knows that the restore overwrote them and did not
    /// merely leave defaults.
    /// </summary>
    private (RestoreAllGameData task, Blackboard board, VelkasGameModel model) restore(DrelVelkasRoomInfoDTO r)
    {
        var model = MatchTestKit.NewModel(new TestSession { currentRoom = r });
        model.doResumeOnlineGame = true;
        var board = new Blackboard();
        board.Add(ProcessNewBid.BID_OWNER, BTPlayers.InvalidPlayer);
        board.Add(ProcessNewBid.BID_DATA, new PlayerBid(3, DieFace.FIVE));
        board.Add(ProcessNewBid.BID_DOUBT, true);
        board.Add(ProcessNewBid.BID_CALZA, true);
        var task = new RestoreAllGameData { model = model, room = () => r, game = () => game, isSpectator = () => false, play = _ => { } };
        Assert.Equal(Status.Success, task.RunNow(board));
        return (task, board, model);
    }

    /// <summary>
    /// Seats are counted on from the local one: the turn is at server seat 4 and the local player
    /// at 2, so 4 - 2 = 2 gives Bot2. The owner is read from the task and from the board, as its
    /// parameters must write through to the variables.
    /// </summary>
    [Fact]
    public void A_room_without_decisions_resumes_with_no_bid_and_the_turn_at_the_current_seat()
    {
        var (task, board, model) = restore(room(2, 4, [3, 2, 3, 2, 2]));
        Assert.Equal(DieFace.INVALID, task.playerBid.Value.die);
        Assert.False(task.bidDoubt.Value);
        Assert.Equal(BTPlayers.Bot2, task.bidOwner.Value);
        Assert.Equal(BTPlayers.Bot2, board.Get<BTPlayers>(ProcessNewBid.BID_OWNER));
        Assert.Equal(DieFace.INVALID, board.Get<PlayerBid>(ProcessNewBid.BID_DATA).die);
        Assert.False(board.Get<bool>(ProcessNewBid.BID_DOUBT));
        Assert.False(model.doResumeOnlineGame);
        Assert.Equal(3, model.wave);
        Assert.Equal(RestoreAllGameData.RESUMED_GAME_STATE, game.gameState);
        Assert.Equal(4, game.matchState);
        Assert.Equal([0, 1, 2], game.localPlayerDiceSortedPos);
    }

    /// <summary>
    /// The second number of a decision packs the seat and, times 8, the face counted from zero: 1 +
    /// 8 * 3 is seat 1 with a four. The challenger at seat 3 becomes 3 - 1 = 2, Bot2, held at
    /// bots[1]. The turn at seat 4 would give Bot3, so the owner must come from the decision. The
    /// zero amount adds no bid, which leaves one in the model.
    /// </summary>
    [Fact]
    public void A_last_decision_of_amount_zero_is_restored_as_a_challenge_by_its_local_seat()
    {
        // two fours by server seat 1, then a challenge by server seat 3; the local player sits at server seat 1
        var (task, _, model) = restore(room(1, 4, [2, 3, 2, 2, 2], new RequestHistoricDecision(2, 1 + 8 * 3), new RequestHistoricDecision(0, 3)));
        Assert.True(task.bidDoubt.Value);
        Assert.Equal(BTPlayers.Bot2, task.bidOwner.Value);
        Assert.Single(model.bids);
        Assert.Equal(BTPlayers.LocalPlayer, model.bids[0].owner);
        Assert.True(model.bots[1].doubt);
        Assert.False(model.localPlayer.doubt);
    }

    /// <summary>
    /// The local player sits at server seat 0, so server seat 2 is Bot2 here. The hand goes in as
    /// two, six, one and is expected in ascending order.
    /// </summary>
    [Fact]
    public void A_seat_that_left_is_removed_and_gets_no_dice_and_the_own_hand_comes_from_the_room()
    {
        var r = room(0, 0, [3, 2, 0, 2, 2]);
        var (_, _, model) = restore(r);
        Assert.True(r.slots[2].removed);
        Assert.Equal(0, model.getTotalPlayerDiceByDef(BTPlayers.Bot2));
        Assert.Equal(2, model.getTotalPlayerDiceByDef(BTPlayers.Bot1));
        Assert.Equal([BTDieFaces.One, BTDieFaces.Two, BTDieFaces.Six], model.localPlayerDiceDef);
    }

    [Fact]
    public void A_restore_with_one_player_left_creates_a_game_over_record_in_server_seats()
    {
        // the local player sits at server seat 3 and is the only one with dice
        var r = room(3, 3, [0, 0, 0, 3, 0]);
        r.playerHandDice[0] = DieFace.TWO;
        var (_, _, model) = restore(r);
        var pack = model.game_over_dto!.pack;
        Assert.Equal(3, pack.slot);
        Assert.Equal(3, pack.winnerSlot);
        Assert.Equal(1, pack.position[3]);
        Assert.True(model.didLocalPlayerWinTheEntireGame());
        Assert.Equal(6, game.matchState);
    }

    /// <summary>
    /// The winner at server seat 2 is only one place on from the local seat 1. A record filled with
    /// local numbers would name 1 as the winner and 0 as the own slot, and both asserts would fail.
    /// </summary>
    [Fact]
    public void The_synthetic_record_names_the_opponent_left_by_its_server_seat()
    {
        var r = room(1, 2, [0, 0, 1, 0, 0]);
        var (_, _, model) = restore(r);
        var pack = model.game_over_dto!.pack;
        Assert.Equal(1, pack.slot);
        Assert.Equal(2, pack.winnerSlot);
        Assert.False(model.didLocalPlayerWinTheEntireGame());
    }

    [Fact]
    public void Every_check_without_a_resume_raises_the_game_state_and_ResumeGame_takes_the_saved_states()
    {
        var model = MatchTestKit.NewModel();
        var board = new Blackboard();
        board.Add("GameState", 0);
        board.Add("MatchState", 0);
        var check = new CheckResumeGame { gameState = BlackboardParam.Bind<int>("GameState"), model = model, isSpectator = () => false };
        // Two refused checks take the state from 0 to 2; the granted one below must leave it
        // there.
        Assert.False(check.CheckNow(board));
        Assert.False(check.CheckNow(board));
        Assert.Equal(2, board.Get<int>("GameState"));
        model.doResumeOnlineGame = true;
        Assert.True(check.CheckNow(board));
        Assert.Equal(2, board.Get<int>("GameState"));

        // Both values differ from the 2 and 0 now on the board, so the asserts can only pass if
        // ResumeGame copied them.
        game.gameState = 3;
        game.matchState = 6;
        var resume = new ResumeGame { gameState = BlackboardParam.Bind<int>("GameState"), matchState = BlackboardParam.Bind<int>("MatchState"), game = () => game };
        resume.RunNow(board);
        Assert.Equal(3, board.Get<int>("GameState"));
        Assert.Equal(6, board.Get<int>("MatchState"));
    }

    [Fact]
    public void A_spectator_sees_the_synchronising_check_without_a_resume()
    {
        // No game state is bound, the board is empty and no resume is requested, so the spectator
        // answer alone has to make the check true.
        var check = new CheckResumeGame { model = MatchTestKit.NewModel(), isSpectator = () => true };
        Assert.True(check.CheckNow(new Blackboard()));
    }
}
