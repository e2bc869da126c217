using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Turns the table's turn pointer to the seat that acts next (after a challenge, with <see cref="setOnLoser"/>, to the
/// seat that lost) and highlights that seat's avatar.
/// </summary>
public class MoveTurnIndicator : ActionTask
{
    public BlackboardParam<bool> doubt = BlackboardParam.Bind<bool>("bidDoubt");
    public BlackboardParam<BTPlayers> owner = BlackboardParam.Bind<BTPlayers>("bidOwner");
    public GameObject? indicator;
    public bool setOnLoser;
    public float animLength = 0.35f;
    public Quaternion sourceRot, targetRot;
    public float stateTime;

    public static readonly Vector3 localPlayerRotTokio = new(0, -108, 0), bot1RotTokio = new(0, -36, 0),
        bot2RotTokio = new(0, 36, 0), bot3RotTokio = new(0, 108, 0), bot4RotTokio = new(0, 180, 0);

    public static readonly Vector3 localPlayerRot = new(90, 0, 0), bot1Rot = new(90, 72, 0), bot2Rot = new(90, 144, 0),
        bot3Rot = new(90, 216, 0), bot4Rot = new(90, 288, 0);

    /// <summary>The seat the pointer turned to in the last run; InvalidPlayer when it did not move.</summary>
    public BTPlayers seat = BTPlayers.InvalidPlayer;

    public override string Label => "<color=#119966>MoveTurnIndicator</color>";

    public static Vector3 rotationOf(BTPlayers seat, BoardThemeType theme)
    {
        bool flat = theme is BoardThemeType.TOKIO or BoardThemeType.JUNGLE;
        return seat switch
        {
            BTPlayers.Bot1 => flat ? bot1RotTokio : bot1Rot,
            BTPlayers.Bot2 => flat ? bot2RotTokio : bot2Rot,
            BTPlayers.Bot3 => flat ? bot3RotTokio : bot3Rot,
            BTPlayers.Bot4 => flat ? bot4RotTokio : bot4Rot,
            _ => flat ? localPlayerRotTokio : localPlayerRot,
        };
    }

    /// <summary>The seat the pointer turns to for the model's round, with the inputs given.</summary>
    public static BTPlayers chooseSeat(VelkasGameModel m, bool doubt, BTPlayers owner, bool setOnLoser)
    {
        var last = m.getLastBid();
        bool calza = m.notifyCalza;
        // before the round's first bid (a reverse at its opening) the turn is the room's, not the last decider's
        if (last is null && !calza && !m.isAuctionMode() && TurnRules.currentTurn(m) is var now && TurnRules.isSeat(now)) return now;
        var seat = last is null || calza ? owner : last.owner;
        if (last is not null && m.isAuctionMode()) GameView.show(m.view.turnArrowCompass, true);
        if (seat == BTPlayers.InvalidPlayer) return seat;
        if (m.isAuctionMode() || calza) return seat;
        if (setOnLoser && last is not null)
        {
            var next = m.whoIsNextActivePlayer(last.owner, true, true);
            if (next is null) return seat;
            var nextSeat = m.getPlayer(next);
            if (m.revealCounter < last.amount)
                return m.whoIsPreviousActivePlayer(nextSeat, true, true) is { } prev ? m.getPlayer(prev) : nextSeat;
            return nextSeat;
        }
        if (last is null) return seat;
        if (doubt) return m.whoIsPreviousActivePlayer(owner, true, true) is { } p ? m.getPlayer(p) : seat;
        return TurnRules.currentTurn(m);
    }

    protected override void OnExecute()
    {
        var m = TableContext.of(this).model;
        seat = chooseSeat(m, doubt.Value, owner.Value, setOnLoser);
        if (seat == BTPlayers.InvalidPlayer)
        {
            EndAction(true);
            return;
        }
        stateTime = 0;
        indicator ??= m.view.turnArrowCompass;
        sourceRot = indicator?.Transform.LocalRotation ?? Quaternion.Identity;
        targetRot = Transform.FromEuler(rotationOf(seat, m.view.theme));
        m.view.showAvatarGlow(seat);
    }

    protected override void OnUpdate()
    {
        stateTime += DeltaTime;
        float t = Math.Clamp(stateTime / animLength, 0, 1);
        float h = t * t * (3 - 2 * t);
        if (indicator is not null) indicator.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(sourceRot, targetRot, h));
        if (h >= 1) EndAction(true);
    }
}
