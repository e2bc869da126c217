using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// An opponent seat's turn: a think time, then offline the virtual host lets the bots decide (or plays the tutorial's
/// scripted decision); online it only waits. The decision comes back as a package and ends the task.
/// </summary>
public class BotPlayer : ActionTask
{
    public const string BOTS_FIXED_DECISIONS = "botsFixedDecisions";

    public BTPlayers aiSlot = BTPlayers.Bot1;
    public float timer = 2f;

    /// <summary>
    /// A decision was asked for since the last start of any bot task of the current table: only one request per turn.
    /// </summary>
    public static bool ai_done => TableContext.current.ai_done;

    public bool ai_set_reversa;

    /// <summary>A uniform float from 0 to 4 s inclusive for the auction think time; replaceable in tests.</summary>
    public static Func<float> extraAuctionThink = () => DiceRNG.randomInt(4001) / 1000f;

    private TableContext table => TableContext.of(this);
    private VelkasGameModel model => table.model;

    public override string Label
    {
        get
        {
            var m = model;
            string colour = timer < 1 ? "#CC2222" : timer < 2 ? "#FFBB11" : "#AAAAAA";
            string state = m.getPlayer(aiSlot) is { doubt: true } ? "<color=#CC2222>(doubt!)</color>"
                : m.getLastBid() is { } b && b.owner == aiSlot ? "<color=#2222CC>" + b + "</color>"
                : "<color=" + colour + ">(" + timer.ToString("0.0", CultureInfo.InvariantCulture) + " segs)</color>";
            return aiSlot + " " + state;
        }
    }

    protected override void OnExecute()
    {
        var t = table;
        var m = t.model;
        ai_set_reversa = false;
        t.ai_done = false;
        if (m.isAuctionMode()) timer = m.view.isBidAreaVisible() ? 3f + extraAuctionThink() : 0.2f;
        else timer = m.tutorialMode ? 1f : 2.5f;
        if (t.isReplay) timer = 0.75f;
        var segments = m.view.segmentsOf((int)aiSlot);
        if (segments.Length > 0 && segments[0] is { state: SegmentView.States.Skip } && m.getPlayer(aiSlot) is { } p)
            SegmentStates.restoreAfterSkip(segments, p.totalHistoryBids());
    }

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Is("PlayerDecision")) EndAction(true);
    }

    protected override void OnUpdate()
    {
        var t = table;
        var m = t.model;
        if (m.isThereAnyPendingPackage() || (TurnRules.isSeat(aiSlot) && m.skippedTurn[(int)aiSlot])
            || m.revealSinglePlayerDice != BTPlayers.InvalidPlayer)
        {
            EndAction(true);
            return;
        }
        timer = MathF.Max(0, timer - DeltaTime);
        if (!m.isAuctionMode() && !ai_set_reversa && timer <= 2f && m.getLastBid() is null)
        {
            ai_set_reversa = true;
            if (t.isReplay) replayDirection();
        }
        else if (timer <= 0 && !t.ai_done)
        {
            t.ai_done = true;
            decide(m);
        }
        if (m.alreadySubmitedAuctionModeDecision((byte)aiSlot)) EndAction(true);
    }

    private void replayDirection()
    {
        var client = table.client;
        var history = client?.vhost?.replayHistory;
        if (history is null || history.EndOfEventsReached()) return;
        var ev = history.GetEvent(false, true);
        if (ev is null) return;
        Log.Info("<color=#FFFF22>REPLAY</color> (Bot:" + aiSlot + ") EVENT: " + ev.tag);
        if (ev.tag != GameData.GameHistory.TAG_DIRECTION) return;
        history.GetEvent(true, false);
        client!.setReversa(ev.amount != 0);
    }

    private void decide(VelkasGameModel m)
    {
        var host = table.client?.vhost;
        if (host is null) return; // online: the remote player decides
        if (m.tutorialMode && Blackboard.TryGet(BOTS_FIXED_DECISIONS, out List<PlayerBid>? fixedBids)
                           && fixedBids is { Count: > 0 })
        {
            var next = fixedBids[0];
            fixedBids.RemoveAt(0);
            // a scripted bid that the player's own bid has overtaken would be refused and leave the turn waiting
            bool challenge = next.amount == 0 || next.die == DieFace.INVALID;
            if (challenge ? m.getLastBid() is not null : m.getLastBid() is not { } last || new PlayerBid(next.amount, next.die) > last)
            {
                host.tutorialFixedDecision(next.amount, next.die);
                return;
            }
        }
        host.AITakesAction(0);
    }
}
