using Velkas.Rules;

namespace Velkas.Net;

// The tutorial's scripted moves.
public sealed partial class VirtualHost
{
    /// <summary>
    /// A scripted decision for the seat in turn: a bid of <paramref name="amount"/> on <paramref name="face"/>, or a
    /// challenge of the last bid when the amount is 0 or the face is <c>INVALID</c>.
    /// </summary>
    public void tutorialFixedDecision(byte amount, DieFace face)
    {
        lock (hostLock)
        {
            byte seat = table.turn;
            var request = amount == 0 || face == DieFace.INVALID
                ? SeatRequest.Challenge(seat)
                : SeatRequest.Decision(amount, Dice.dieFaceToNum(face), seat, false);
            runRequest(request);
        }
    }
}
