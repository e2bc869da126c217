/*
 * Plays whole practice matches on a headless host and checks what the match model, the scene and
 * the virtual host's table hold along the way. Play builds a table, then alternates act, which
 * turns one decision into key or pointer input, with a tenth of a second of host time until the
 * game is over; a test looks into that loop through the watch callback. Tests that need a position
 * in mid-game build the table themselves and run a similar loop with their own stop condition. The
 * match model is a singleton, so each table build is preceded by clearing the loaded game data.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.Play;

/// <summary>A data folder of the test's own for the saved game.</summary>
internal sealed class PlayData : AppDataFolder
{
    public string savedGame => PathOf(GameData.fileName);
}

/// <summary>
/// Whole practice games through the real match graph, the real tasks and the virtual host; the local seat plays by
/// injected input only: token drags with the pointer, digit keys and the held space bar.
/// </summary>
[Collection(TableSceneCollection.Name)]
public sealed class WholeGameTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayData data = new();
    /// <summary>
    /// The fixed seed makes the choices repeatable. xUnit creates a new instance for each test
    /// case, so every case starts this sequence, and the counters below, afresh.
    /// </summary>
    private readonly Random policy = new(11);
    /// <summary>
    /// Counts of the inputs given by act, not of bids the game accepted. Tests assert on them
    /// afterwards, so a match the other seats played out alone cannot pass.
    /// </summary>
    private int drags, digitBids, challenges;
    private MainGame? table;

    /// <summary>
    /// Tracing stays off unless PLAY_TRACE is exactly "1"; Play hands the same flag to the
    /// behaviour tree.
    /// </summary>
    public WholeGameTests() => Log.WriteToConsole = Environment.GetEnvironmentVariable("PLAY_TRACE") == "1";

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Looked up at each use and not cached, so a test follows whichever model is current.
    /// </summary>
    private static VelkasGameModel m => VelkasGameModel.instance;

    /// <summary>
    /// Needs both the game-over package in the model and the tree's FINISHED state. While there is
    /// no table or tree the comparison is with null, which gives false.
    /// </summary>
    private bool gameOver => m.game_over_dto is not null && table?.bt?.Blackboard.Get<int>("GameState") == GameStateValues.FINISHED;

    /// <summary>
    /// Input is given only in this window: bid area shown, tokens taking touch, no token animating
    /// and no request outstanding. The length check must come before the index, and a null
    /// tokensHolder fails the pattern.
    /// </summary>
    private static bool localMayAct =>
        m.view.isBidAreaVisible() && m.view.biddingTokens.Length > 0 && m.view.biddingTokens[0].capturesTouch
        && m.view.tokensHolder is { animating: 0 } && !m.waiting_for_server_resposne;

    /// <summary>One decision of the local player, by input: a challenge on a risky bid, else a token.</summary>
    private void act()
    {
        var last = m.getLastBid();
        // A bid with a chance under 0.45 is challenged outright; a likelier one still is one time
        // in six, so challenges turn up even among cautious bidders. The random draw happens only
        // when the first test fails. With no bid on the table there is nothing to challenge and a
        // token is played.
        if (last is not null && (VelkaDiceProbabilities.getBidChance(m.totalDice, last) < 0.45f || policy.Next(6) == 0))
        {
            // The challenge is a held key, so host time has to pass between the press and the
            // release.
            host.Input.KeyDown(Key.Space);
            host.Advance(0.3f);
            host.Input.KeyUp(Key.Space);
            challenges++;
            return;
        }
        var tokens = m.view.biddingTokens;
        // Indices are kept instead of tokens because the index also picks the digit key. The
        // ranking below counts token 0 double: an amount of 3 there ranks as 6 and loses to a 5 on
        // another token, and ties are broken at random.
        var shown = Enumerable.Range(0, tokens.Length).Where(i => tokens[i].GameObject.ActiveInHierarchy && !tokens[i].isMoving).ToList();
        // Nothing can be picked yet; no input is given and the calling loop tries again on its
        // next pass.
        if (shown.Count == 0) return;
        // prefer the lowest offer on a face the hand holds
        int pick = shown.OrderBy(i => tokens[i].bid.amount * (i == 0 ? 2 : 1)).ThenBy(_ => policy.Next()).First();
        // An even draw between the two ways of bidding, so that one match exercises both.
        if (policy.Next(2) == 0)
        {
            // Token index 0 maps to key 1, so pick 3 presses D4. An index above 5 would throw.
            var key = new[] { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 }[pick];
            host.Input.KeyDown(key);
            host.Advance(0.3f);
            host.Input.KeyUp(key);
            digitBids++;
            return;
        }
        var cam = table!.table.objects!.tokensCamera;
        // The pointer works in screen coordinates, so the token's world position is projected
        // through the camera that draws the tokens. The drag then ends 330 units lower in Y,
        // spread over 12 steps.
        var p = cam.WorldToScreenPoint(tokens[pick].Transform.Position);
        var from = new Vector2(p.X, p.Y);
        host.Input.Drag(from, new Vector2(from.X, from.Y - 330), steps: 12);
        drags++;
    }

    /// <summary>
    /// Runs one match to its end and fails if it stalls or runs out of time. Both limits are
    /// measured on the engine's clock, and watch runs after every advance, so it sees the state at
    /// intervals of about 0.1 s and not at each frame.
    /// </summary>
    private void Play(PracticeTable.Options options, int maxSeconds = 1500, Action? watch = null)
    {
        DataLoader.game.clear();
        table = PracticeTable.Build(options);
        host.Step();
        if (table.bt is { } bt) bt.TraceStates = Log.WriteToConsole;
        double limit = Time.ElapsedTime + maxSeconds;
        double lastProgress = Time.ElapsedTime;
        int decisions = 0;
        while (!gameOver && Time.ElapsedTime < limit)
        {
            if (localMayAct) act();
            host.Advance(0.1f);
            watch?.Invoke();
            // Any change counts as progress, a shrinking list included, so a list emptied between
            // rounds does not look like a stall.
            if (m.playersDecisions.Count != decisions)
            {
                decisions = m.playersDecisions.Count;
                lastProgress = Time.ElapsedTime;
            }
            // Fails a stuck match after 90 s without a decision, well before the default limit of
            // 1500 s, and reports the wave it stuck in.
            Assert.True(Time.ElapsedTime - lastProgress < 90, "no decision for 90 s: the game stalled in " + m.wave + " waves");
        }
        // The loop also ends when the time limit passes, so this tells the two exits apart.
        Assert.True(gameOver, "the game did not reach its game-over package");
        Assert.True(m.wave >= 2, "a game of two dice a seat takes more than one round");
    }

    /// <summary>
    /// One test case per entry: a table without rules, then each rule bit alone.
    /// </summary>
    public static TheoryData<uint> Rules => new()
    {
        0,
        VelkasGameModel.RULE_PALIFICO,
        VelkasGameModel.RULE_REVERSE,
        VelkasGameModel.RULE_CALZA,
        VelkasGameModel.RULE_REROLL,
        VelkasGameModel.RULE_SKIP,
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_turns_game_plays_to_its_end_with_each_rule(uint rule)
    {
        // The seed follows from the rule value, so each rule gets its own repeatable match;
        // without rules it is 100.
        Play(new PracticeTable.Options(rules: rule, dicePerPlayer: 3, seed: 100 + (int)rule));
        Assert.True(drags + digitBids > 0, "the local player never bid");
        Assert.True(challenges > 0, "the local player never challenged");
    }

    [Fact]
    public void An_auction_game_plays_to_its_end()
    {
        Play(new PracticeTable.Options(auction: true, rules: 0, dicePerPlayer: 3, seed: 7));
        Assert.True(drags + digitBids > 0, "the local player never bid");
    }

    [Fact]
    public void In_an_auction_game_the_rings_of_the_seats_that_decided_are_bright_with_the_order_of_their_decisions()
    {
        int ringsSeen = 0;
        Play(new PracticeTable.Options(auction: true, rules: 0, dicePerPlayer: 2, seed: 8), watch: () =>
        {
            // The pattern drops null entries and inactive circles. Whatever remains must be fully
            // lit, since the checks below allow no active ring that is dark or lacks its digit.
            var rings = m.view.auctionPlayerCircles.Where(c => c is { ActiveSelf: true })
                .Select(c => c!.GetComponent<AuctionPlayerCircle>()!).ToList();
            if (rings.Count == 0) return;
            ringsSeen++;
            foreach (var ring in rings)
            {
                Assert.Same(ring.brightMaterial, ring.m!.SharedMaterial);
                Assert.True(ring.digit!.GameObject.ActiveSelf, "a lit ring without its digit");
                Assert.Equal(ring.number.ToString(System.Globalization.CultureInfo.InvariantCulture), ring.digit.Text);
            }
            // the orders of one exchange are distinct, from 1 up
            var orders = rings.Select(r => r.number).Order().ToList();
            Assert.Equal(orders.Count, orders.Distinct().Count());
            // The local player and four bots make five seats, hence the upper bound. Gaps are
            // allowed: 1 and 3 together would pass, 2 and 2 would not.
            Assert.All(orders, n => Assert.InRange(n, 1, 5));
        });
        Assert.True(ringsSeen > 0, "no seat's ring was ever lit");
        // the rings of a finished exchange are gone with their digits
        foreach (var circle in m.view.auctionPlayerCircles.Where(c => c is { ActiveSelf: false }))
            Assert.False(circle!.GetComponent<AuctionPlayerCircle>()!.digit!.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_an_auction_game_a_bid_that_wins_an_exchange_over_the_local_players_says_so()
    {
        // Keeps only the text after the placeholder, so the notice can be recognised whatever was
        // filled in for {0}.
        var beaten = LocalizationManager.instance.GetLocalizedValue("table.auction.beaten").Split("{0}")[^1];
        PlayerBid? mine = null;
        int wave = -1, bidsSeen = 0, checkedNotices = 0;
        Play(new PracticeTable.Options(auction: true, rules: 0, dicePerPlayer: 3, seed: 12), watch: () =>
        {
            // The dropped bid is remembered with its wave, because by the time a rival's bid lands
            // the model may no longer hold it.
            if (m.last_decisions_bid_dropped is { } sent)
            {
                mine = sent;
                wave = m.wave;
            }
            // A shorter list means the bids were cleared, so counting restarts from zero and the
            // first bid of the new round is noticed.
            if (m.bids.Count < bidsSeen) bidsSeen = 0;
            if (m.bids.Count == bidsSeen) return;
            bidsSeen = m.bids.Count;
            var landed = m.bids[^1];
            // The exchange was lost only if the local bid was dropped in this same wave and the
            // bid that landed belongs to another seat.
            if (mine is not null && wave == m.wave && landed.owner != BTPlayers.LocalPlayer)
            {
                // Steps the host from inside the callback, giving the notice up to 2 s to appear.
                // The winning bid was read beforehand, since the model moves on meanwhile.
                Assert.True(host.StepUntil(() => m.view.verdictShown?.Contains(beaten, StringComparison.Ordinal) == true, 2f),
                    "the local bid " + mine + " lost the exchange to " + landed + " without a word");
                checkedNotices++;
            }
            // A landed bid settles the exchange, won or lost, so each dropped bid is judged at
            // most once.
            mine = null;
        });
        Assert.True(checkedNotices > 0, "the local player never lost an exchange");
    }

    [Fact]
    public void An_auction_table_asked_for_table_rules_plays_without_them()
    {
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(auction: true, rules: TableRules.ALL, dicePerPlayer: 3, seed: 5));
        // The rules are checked on the server's table and on the client's model, because the two
        // hold them separately.
        var server = table.client!.vhost!.table;
        foreach (var bit in new[] { TableRules.PALIFICO, TableRules.REVERSE, TableRules.CALZA, TableRules.REROLL, TableRules.SKIP })
        {
            Assert.False(server.hasRule(bit), "the auction table's server keeps rule " + bit);
            Assert.False(m.hasRule(bit));
        }
    }

    /// <summary>
    /// The index selects both the material and its colour. Palifico alone expects 2, while reverse
    /// together with palifico expects 3, and an auction table without rules expects 4.
    /// </summary>
    [Theory]
    [InlineData(false, 0u, 1)]
    [InlineData(false, VelkasGameModel.RULE_PALIFICO, 2)]
    [InlineData(false, VelkasGameModel.RULE_REVERSE | VelkasGameModel.RULE_PALIFICO, 3)]
    [InlineData(true, 0u, 4)]
    public void The_cloth_takes_the_background_of_the_game_and_its_rules(bool auction, uint rules, int index)
    {
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(auction: auction, rules: rules, dicePerPlayer: 3, seed: 5));
        host.Step();
        var background = table.table.objects!.tableBackground;
        Assert.Same(background.spriteTables[index], background.tableRenderer!.SharedMaterial);
        Assert.Equal(TableColours.Backgrounds[index], background.tableRenderer.SharedMaterial!.Color);
    }

    [Fact]
    public void A_calza_waits_for_the_confirm_panel_and_cancel_sends_nothing()
    {
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: VelkasGameModel.RULE_CALZA, dicePerPlayer: 3, seed: 21));
        host.Step();
        double limit = Time.ElapsedTime + 300;
        // Stops at the first moment the local player can answer a bid. Inside the loop act
        // therefore runs only while no bid stands, so it opens with a token and never challenges.
        while (!(localMayAct && m.getLastBid() is not null) && Time.ElapsedTime < limit)
        {
            if (localMayAct) act();
            host.Advance(0.1f);
        }
        Assert.True(localMayAct && m.getLastBid() is not null, "the local player never had a bid to answer");
        var panel = table.table.objects!.ruleConfirmPanelUI;
        // The count before the calza doubles as the index at which its decision must appear later.
        int decisions = m.playersDecisions.Count;

        // Holds the key for 0.3 s, then runs one more frame after the release before the caller
        // looks at the panel.
        void holdCalza()
        {
            host.Input.KeyDown(Key.C);
            host.Advance(0.3f);
            host.Input.KeyUp(Key.C);
            host.Step();
        }

        holdCalza();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("generic.confirm.calza"), panel.ruleConfirmTitleUI!.Text);
        Assert.True(host.Input.ClickButton("ruleConfirmCancelButton"));
        host.Advance(0.5f);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        // An unchanged count and no pending request together show that cancelling sent nothing.
        Assert.Equal(decisions, m.playersDecisions.Count);
        Assert.False(m.waiting_for_server_resposne);

        holdCalza();
        Assert.True(host.Input.ClickButton("ruleConfirmYesButton"));
        host.Advance(0.5f);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        // Read by index and not as the last entry, because other seats may have decided during the
        // half second after the confirmation.
        var calza = m.playersDecisions[decisions];
        Assert.True(calza.calza);
        Assert.Equal(BTPlayers.LocalPlayer, calza.owner);
    }

    [Fact]
    public void The_game_saved_after_a_round_holds_the_table_as_the_game_server_has_it()
    {
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: VelkasGameModel.RULE_CALZA, dicePerPlayer: 3, seed: 21));
        host.Step();
        double limit = Time.ElapsedTime + 600;
        // Reaching wave 2 means one round has been completed, which is when the save is examined.
        while (m.wave < 2 && !gameOver && Time.ElapsedTime < limit)
        {
            if (localMayAct) act();
            host.Advance(0.1f);
        }
        Assert.Equal(2, m.wave);
        var server = table.client!.vhost!.table;
        // Loads into a fresh object, so the comparison is with what was stored and not with the
        // loader's live data.
        var saved = new GameData();
        saved.load();
        Assert.True(saved.valid);
        Assert.Equal(m.wave, saved.round);
        for (int seat = 0; seat < TableLimits.SEATS; seat++)
        {
            // The server's row can hold entries that are no face, so these are filtered out and at
            // most the seat's current number of dice is taken: a seat down to 2 dice gives 2
            // faces.
            var dealt = server.players_dice[seat].Where(f => f is >= DieFace.ONE and <= DieFace.SIX).Take(server.dice_num[seat]);
            Assert.Equal(dealt.Select(GameUtils.ConvertDieFaceToBTDieFaces), saved.diceDefOf(seat));
            Assert.Equal(m.diceDefOf(seat)!.Count, saved.diceDefOf(seat).Count);
        }
        Assert.Equal(m.localPlayer.score, saved.localPlayerScore);
        Assert.Equal(m.bots.Select(b => b.score), new[] { saved.bot1Score, saved.bot2Score, saved.bot3Score, saved.bot4Score });
        var room = saved.restoreReqFromData();
        Assert.NotNull(room);
        var hands = saved.restoreDiceFacesFromData();
        // Both hands are sorted because only the faces matter, not their order; INVALID marks an
        // empty place in the restored hand.
        Assert.Equal(m.localPlayer.dice.OrderBy(f => f), hands[0].Where(f => f != DieFace.INVALID).OrderBy(f => f));
    }
}
