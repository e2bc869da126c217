using Velkas.Engine.Core;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Development only: plays the local seat of a practice table through its own bidding input, so that a table can
/// run unattended (screenshots, soak runs). It lifts and drops a token as a drag would, or taps the challenge.
/// </summary>
public class PracticeAutoPlayer : Component
{
    public float thinkSeconds = 1.2f;
    public Random policy = new(5);
    private float waited;

    private TableContext? _table;

    private TableContext table => _table ??= TableContext.of(this);

    protected override void Update()
    {
        var t = table;
        var m = t.model;
        var v = m.view;
        bool mayAct = v.isBidAreaVisible() && v.biddingTokens.Length > 0 && v.biddingTokens[0].capturesTouch
                      && v.tokensHolder is { animating: 0 } && !m.waiting_for_server_resposne;
        if (!mayAct)
        {
            waited = 0;
            return;
        }
        waited += Time.DeltaTime;
        if (waited < thinkSeconds) return;
        waited = 0;
        var last = m.getLastBid();
        if (last is not null && (VelkaDiceProbabilities.getBidChance(m.totalDice, last) < 0.45f || policy.Next(6) == 0))
        {
            v.doubtUIButton?.OnTap();
            return;
        }
        var shown = v.biddingTokens.Where(t => t.GameObject.ActiveInHierarchy && !t.isMoving).ToList();
        if (shown.Count == 0) return;
        var token = shown.OrderBy(t => t.bid.amount * (t.bid.die == DieFace.ONE ? 2 : 1)).ThenBy(_ => policy.Next()).First();
        var cam = t.objects?.tokensCamera ?? TokensCamera.get();
        if (cam is null || token.draggingObject is not { } d) return;
        var screen = cam.WorldToScreenPoint(token.Transform.Position);
        d.startAt(new System.Numerics.Vector2(screen.X, screen.Y), screen.Z);
        d.OnEndDrag(false);
    }
}
