/*
 * Checks the steps that close a round: deciding that it is over, counting the revealed dice,
 * taking dice and giving points, and the sounds, pointer and movements that go with them. Each
 * test stages a new table by hand, then runs one task on its own blackboard or calls a static
 * helper. The steps meet in the model's revealCounter: the reveal fills it, the settlement
 * compares it with the last bid and sets it back to zero. Tests of the later steps therefore write
 * the counter themselves instead of running a reveal first.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Rules;

namespace Velkas.Tests.Match.Play;

[Collection(TableSceneCollection.Name)]
public class RoundEndTests
{
    /// <summary>
    /// Building the table also makes it the current one, which is where the blackboards of
    /// PlayKit.Board take theirs from.
    /// </summary>
    private readonly TableContext table = PlayKit.Table();

    private VelkasGameModel m => table.model;

    /// <summary>
    /// Refills the player's own list in place, so the order of the faces is the order of the dice.
    /// The number of faces may differ from the five dealt.
    /// </summary>
    private static void SetHand(VelkaPlayer p, params DieFace[] faces)
    {
        p.dice.Clear();
        foreach (var f in faces) p.dice.Add(f);
    }

    [Fact]
    public void Auction_end_applies_the_queued_packages_before_the_round_closes()
    {
        m.gameType = BTGameType.AuctionMode;
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.LocalPlayer);
        // With every bot challenging, only the queued package still stands between this auction
        // and its end.
        foreach (var b in m.bots) b.doubt = true;
        m.comm_packs.Add(MatchTestKit.Package(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION));
        int drains = 0;
        // This drain reports failure and leaves the package where it is, so the round has to stay
        // open.
        table.drainPending = () =>
        {
            drains++;
            return false;
        };
        Assert.False(CheckForEndOfMatch.isOver(table));
        Assert.Single(m.comm_packs);
        // This one empties the queue and reports success. The total of two drains below shows that
        // each check asks for one.
        table.drainPending = () =>
        {
            drains++;
            m.comm_packs.Clear();
            return true;
        };
        Assert.True(CheckForEndOfMatch.isOver(table));
        Assert.Equal(2, drains);
    }

    [Fact]
    public void Turns_mode_ends_on_any_challenge_and_leaves_the_queue_alone()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.LocalPlayer);
        Assert.False(CheckForEndOfMatch.isOver(table));
        // One challenge among five seats is enough in turns mode, and a package still queued does
        // not hold the end back.
        m.bots[2].doubt = true;
        m.comm_packs.Add(MatchTestKit.Package(RequestFactory.PACKAGE_TYPE_SKIP_TURN));
        Assert.True(CheckForEndOfMatch.isOver(table));
        Assert.Single(m.comm_packs);
    }

    [Fact]
    public void The_reveal_counts_ones_for_every_face_and_sets_the_reveal_counter()
    {
        // The hands hold four FOURs (one here, two at Bot1, one at Bot4) and two ONEs (one here,
        // one at Bot1). ONEs count for the face that was bid, which gives 6.
        SetHand(m.localPlayer, DieFace.ONE, DieFace.FOUR, DieFace.SIX, DieFace.TWO, DieFace.TWO);
        SetHand(m.bots[0], DieFace.FOUR, DieFace.FOUR, DieFace.THREE, DieFace.ONE, DieFace.FIVE);
        SetHand(m.bots[1], DieFace.SIX, DieFace.SIX, DieFace.SIX, DieFace.SIX, DieFace.SIX);
        SetHand(m.bots[2], DieFace.TWO, DieFace.THREE, DieFace.TWO, DieFace.THREE, DieFace.TWO);
        SetHand(m.bots[3], DieFace.FOUR, DieFace.FIVE, DieFace.FIVE, DieFace.FIVE, DieFace.FIVE);
        PlayKit.Bid(m, 7, DieFace.FOUR, BTPlayers.Bot1);
        var reveal = PlayKit.Run(new RevealDice(), PlayKit.Board(), frames: 2000);
        Assert.False(reveal.IsRunning);
        Assert.Equal(6, m.revealCounter);
        // The entry for FOUR already includes the ONEs, while the entry for ONE holds just the two
        // themselves.
        Assert.Equal(6, reveal.diceFacesCount[(int)DieFace.FOUR]);
        Assert.Equal(2, reveal.diceFacesCount[(int)DieFace.ONE]);
    }

    [Fact]
    public void The_reveal_waits_for_unrevealed_hands_and_resynchronises_instead_of_a_partial_count()
    {
        var client = new RecordingClient();
        table.client = client;
        // Hidden faces stand for a hand whose values have not arrived yet.
        SetHand(m.bots[1], DieFace.HIDDEN, DieFace.HIDDEN);
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot1);
        var reveal = new RevealDice();
        var owner = new Velkas.Engine.Graph.GraphOwner("reveal", reveal, PlayKit.Board());
        owner.Start();
        // One second of frames: the reveal still waits at the first index and has counted nothing.
        for (int i = 0; i < 60; i++) owner.Update(1f / 60);
        Assert.True(reveal.IsRunning);
        Assert.Equal(0, reveal.index);
        // Up to 400 more frames, nearly seven seconds, let the wait run out. The task then fails
        // and asks for one resynchronisation.
        for (int i = 0; i < 400 && reveal.IsRunning; i++) owner.Update(1f / 60);
        Assert.Equal(Velkas.Engine.Graph.Status.Failure, reveal.Result);
        Assert.Equal(1, client.resyncs);
    }

    /// <summary>
    /// The columns are whether the call stands, then whether the local player owns the bid, called
    /// the calza or challenged. Owner and calza caller share the outcome of the call, the
    /// challenger gets the opposite, and a bystander hears the neutral sound.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, "accusation-endWin")]
    [InlineData(true, false, false, false, "accusation-endNeutral")]
    [InlineData(true, false, true, false, "accusation-endWin")]
    [InlineData(true, false, false, true, "accusation-endLose")]
    [InlineData(false, true, false, false, "accusation-endLose")]
    [InlineData(false, false, false, false, "accusation-endNeutral")]
    [InlineData(false, false, true, false, "accusation-endLose")]
    [InlineData(false, false, false, true, "accusation-endWin")]
    public void The_end_sound_follows_the_local_players_role(bool stands, bool owns, bool calza, bool challenged, string sound) =>
        Assert.Equal(sound, ResolveWinner.endSound(stands, owns, calza, challenged));

    /// <summary>
    /// Runs the settlement for a round in which the given seat challenged or called. That seat goes
    /// into the blackboard's "bidOwner", while the bidder is read from the model's last bid, so the
    /// bid and revealCounter must be set before this is called. Ten seconds of frames are allowed,
    /// and the run stops as soon as the task ends.
    /// </summary>
    private SubstractDiceFromLosers Loss(BTPlayers challenger)
    {
        var board = PlayKit.Board();
        board.Set("bidOwner", challenger);
        return PlayKit.Run(new SubstractDiceFromLosers(), board, frames: 600);
    }

    [Fact]
    public void A_failed_exact_call_costs_the_caller_a_die_and_earns_nothing()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot2);
        m.notifyCalza = true;
        // Four counted against three bid is not exact, so the caller Bot1 drops from five dice to
        // four and the bidder Bot2 keeps five.
        m.revealCounter = 4;
        Loss(BTPlayers.Bot1);
        Assert.Equal(4, m.bot1DiceDef.Count);
        Assert.Equal(5, m.bot2DiceDef.Count);
        Assert.Equal(0, m.bots[0].score);
        Assert.Equal(0, m.bots[1].score);
    }

    [Fact]
    public void An_exact_call_returns_a_die_but_never_a_sixth()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot2);
        m.notifyCalza = true;
        m.revealCounter = 3;
        // Takes Bot1 down to four dice, which leaves room for one to come back.
        m.bot1DiceDef.RemoveAt(0);
        Loss(BTPlayers.Bot1);
        Assert.Equal(5, m.bot1DiceDef.Count);
        // The settlement clears the counter, so it is set again for the second call. Bot1 now
        // holds five dice and gains none.
        m.revealCounter = 3;
        Loss(BTPlayers.Bot1);
        Assert.Equal(5, m.bot1DiceDef.Count);
    }

    [Fact]
    public void A_failed_bid_costs_the_bidder_and_scores_the_challenger()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot2);
        // Two counted against three bid: the bid fails, Bot2 loses a die and the challenger takes
        // the 60 points.
        m.revealCounter = 2;
        var task = Loss(BTPlayers.LocalPlayer);
        Assert.Equal(4, m.bot2DiceDef.Count);
        Assert.Equal(60, m.localPlayer.score);
        Assert.False(task.IsRunning);
        // Four dice are left, so the view of the fifth, index 4, has to be switched off.
        Assert.False(m.view.bot2DiceView[4].GameObject.ActiveSelf);
        Assert.Equal(0, m.revealCounter);
    }

    [Fact]
    public void A_failed_auction_bid_shares_the_stake_among_the_other_seats()
    {
        m.gameType = BTGameType.AuctionMode;
        PlayKit.Bid(m, 9, DieFace.FOUR, BTPlayers.Bot3);
        // Two counted against nine bid. The bidder loses one die, and its 60 points are split
        // among the four other seats, 15 each, whoever is named as challenger.
        m.revealCounter = 2;
        Loss(BTPlayers.LocalPlayer);
        Assert.Equal(4, m.bot3DiceDef.Count);
        Assert.Equal(15, m.localPlayer.score);
        Assert.Equal(15, m.bots[0].score);
        Assert.Equal(0, m.bots[2].score);
    }

    [Fact]
    public void A_standing_auction_bid_takes_a_die_from_every_other_seat()
    {
        m.gameType = BTGameType.AuctionMode;
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.LocalPlayer);
        // Five counted against three bid: the bid stands. The four other seats lose a die each,
        // not just the named challenger, and the bidder earns 60 for each of them.
        m.revealCounter = 5;
        Loss(BTPlayers.Bot1);
        Assert.Equal(5, m.localPlayerDiceDef.Count);
        Assert.All([m.bot1DiceDef, m.bot2DiceDef, m.bot3DiceDef, m.bot4DiceDef], d => Assert.Equal(4, d.Count));
        Assert.Equal(4 * 60, m.localPlayer.score);
    }

    [Fact]
    public void Dice_sort_by_face_ones_first_keeping_the_place_order_of_equal_faces()
    {
        // Each entry is the place its die moves to. The ONEs at 1 and 3 take places 0 and 1, the
        // THREE takes 2, and the FIVEs at 0 and 4 take 3 and 4 in their old order.
        var ranks = SortDicePositions.ranksByFace([DieFace.FIVE, DieFace.ONE, DieFace.THREE, DieFace.ONE, DieFace.FIVE]);
        Assert.Equal(new byte[] { 3, 0, 2, 1, 4 }, ranks);
    }

    [Fact]
    public void A_dice_flight_longer_than_a_second_still_arrives()
    {
        // The flight lasts two seconds and the run allows four, so progress has to go on past the
        // first second and stop at exactly 1.
        var task = new MoveAllDice { direction = DiceDirection.MOVE_IN, dieAnimationLength = 2f, excludeLocalPlayerDice = true };
        foreach (var d in m.view.bot1DiceView) d.GameObject.SetActive(true);
        // For a move inwards the initial position is the destination, which the last assertion
        // measures against.
        foreach (var d in m.view.bot1DiceView) d.initialPosition = new Vector3(1, 0, 1);
        PlayKit.Run(task, PlayKit.Board(), frames: 60 * 4, dt: 1f / 60);
        Assert.False(task.IsRunning);
        Assert.All(task.progress.Take(5), p => Assert.Equal(1f, p));
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), m.view.bot1DiceView[4].Transform.Position) < 0.001f);
    }

    /// <summary>
    /// The samples fit steps of a tenth, where a value on the border belongs to the higher state:
    /// 0.1 already gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.35f, 4)]
    [InlineData(0.55f, 6)]
    public void The_risk_meter_has_six_states(float risk, int state) => Assert.Equal(state, UpdateThermometer.stateOf(risk));

    [Fact]
    public void After_a_challenge_the_pointer_turns_to_the_loser()
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot2);
        // One counted against three bid makes the bidder the loser. With three counted, below, the
        // bid stands and the challenger loses instead.
        m.revealCounter = 1;
        Assert.Equal(BTPlayers.Bot2, MoveTurnIndicator.chooseSeat(m, true, BTPlayers.Bot3, setOnLoser: true));
        m.revealCounter = 3;
        Assert.Equal(BTPlayers.Bot3, MoveTurnIndicator.chooseSeat(m, true, BTPlayers.Bot3, setOnLoser: true));
    }

    [Fact]
    public void The_flying_token_lands_after_a_little_over_half_a_second()
    {
        using var host = new Velkas.Engine.Backends.HeadlessHost();
        var centre = new GameObject("centre");
        var tokenObj = new GameObject("flying");
        var token = tokenObj.AddComponent<FlyingOpponentToken>();
        token.targetMiddleTable = centre;
        host.Step();
        token.flyFromSlot(new PlayerDecision { owner = BTPlayers.Bot3, bid = new PlayerBid(2, DieFace.SIX) });
        var start = tokenObj.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), start) > 9.9f);
        // The two advances bracket the landing: still in flight at 0.5 seconds, down by 0.6.
        host.Advance(0.5f);
        Assert.True(token.isMoving());
        host.Advance(0.1f);
        Assert.False(token.isMoving());
    }
}
