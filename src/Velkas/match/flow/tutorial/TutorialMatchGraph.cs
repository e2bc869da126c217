using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The tutorial table's match graph: the match graph of every table, with the script's bubbles looked for after the
/// camera rises, after each bid is shown, before each turn and after each reveal, the counter raises the script
/// places there, and the script's steps, fixed decisions and later hands set up with the new game.
/// </summary>
public class TutorialMatchGraph : MatchGraph
{
    public readonly TutorialScript script;

    /// <summary>The bubble of the steps; the table's "tutorialBubble" when none is given.</summary>
    public TutorialUIBubble? dialog;

    private readonly TableContext table;

    public TutorialMatchGraph(TableContext table, TutorialScript script) : base(table)
    {
        ArgumentNullException.ThrowIfNull(script);
        this.table = table;
        this.script = script;
        board.Add(ShowNextTutorialStep.STEPS, new List<TutorialStep>());
        board.Add(BotPlayer.BOTS_FIXED_DECISIONS, new List<PlayerBid>());
    }

    protected override Node task(string name) => name switch
    {
        NEW_GAME => Nodes.Sequence("Tutorial game", base.task(name), Nodes.Do("tutorial script", setUp)),
        CAMERA_UP => Nodes.Sequence(base.task(name), checkpoint(TutorialScript.CAMERA_UP)),
        BID_ANIMATION => Nodes.Sequence(base.task(name), checkpoint(TutorialScript.BID)),
        LOCAL_TURN or BOT_TURN => Nodes.Sequence(checkpoint(TutorialScript.TURN), base.task(name)),
        REVEAL => Nodes.Sequence(base.task(name), checkpoint(TutorialScript.REVEAL)),
        _ => base.task(name),
    };

    // the due steps, then the raises of this place, each a counter check and a raise
    private Node checkpoint(string place)
    {
        var nodes = new List<Node> { new ShowNextTutorialStep() };
        foreach (var r in script.raises.Where(r => r.place == place))
            nodes.Add(Nodes.Selector(
                Nodes.Sequence(Nodes.Condition(new IsTutorialCounter { counter = r.at }), new TutorialIncreaseCounter { amount = r.amount }),
                Nodes.Check("no raise", _ => true)));
        return Nodes.Sequence("Tutorial at " + place, [.. nodes]);
    }

    private void setUp(Blackboard b)
    {
        var m = table.model;
        m.tutorialMode = true;
        var bubble = dialog ?? findBubble();
        var steps = b.Get<List<TutorialStep>>(ShowNextTutorialStep.STEPS);
        steps.Clear();
        steps.AddRange(script.buildSteps(bubble, findObject));
        var bids = b.Get<List<PlayerBid>>(BotPlayer.BOTS_FIXED_DECISIONS);
        bids.Clear();
        bids.AddRange(script.botDecisions.Select(d => new PlayerBid(d.amount, d.die)));
        // the host asks once per new round, the second round first
        var round = 1;
        if (table.client?.vhost?.table is { } host)
            host.scriptedRoundHands = () => script.roundHands.TryGetValue(++round, out var hands) ? hands : null;
    }

    private TutorialUIBubble? findBubble()
    {
        var bubbles = table.objects?.hud.GetComponentsInChildren<TutorialUIBubble>(true) ?? EngineObject.FindObjectsOfType<TutorialUIBubble>(true);
        return bubbles.FirstOrDefault(x => x.GameObject.Name == TutorialBubbleBuilder.BUBBLE);
    }

    private GameObject? findObject(string name)
    {
        if (table.objects is { } o)
            foreach (var root in new[] { o.hud, o.root })
                if (find(root.Transform, name) is { } found) return found;
        return GameObject.Find(name);
    }

    private static GameObject? find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var child in t.Children)
            if (find(child, name) is { } found) return found;
        return null;
    }
}
