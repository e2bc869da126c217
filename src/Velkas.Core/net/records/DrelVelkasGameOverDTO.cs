/*
 * Turns the reused game-over parser into a lasting record by copying its values into a second
 * parser object that the record alone fills.
 */
namespace Velkas.Net;

/// <summary>GAMEOVER: the final standings and counters of every seat.</summary>
[FromServer<RequestVelkasGameOver>(RequestFactory.PACKAGE_TYPE_GAMEOVER)]
public sealed class DrelVelkasGameOverDTO : DrelServerPackageBaseDTO
{
    /// <summary>The game-over values, a copy owned by the record.</summary>
    public RequestVelkasGameOver pack;

    public DrelVelkasGameOverDTO(RequestVelkasGameOver r) : base(r)
    {
        // Arrays are cloned because plain assignment would share them with the parser, whose next
        // package could overwrite them; their elements are numbers, so a shallow clone is enough.
        pack = new RequestVelkasGameOver
        {
            mode = r.mode,
            totalPlayersBuyIn = r.totalPlayersBuyIn,
            buyin = r.buyin,
            extraRollsCounter = r.extraRollsCounter,
            slot = r.slot,
            winnerSlot = r.winnerSlot,
            position = (byte[])r.position.Clone(),
            knockout = (byte[])r.knockout.Clone(),
            tickets_collected = (ushort[])r.tickets_collected.Clone(),
            velka = (ushort[])r.velka.Clone(),
            honesty = (ushort[])r.honesty.Clone(),
            follower = (ushort[])r.follower.Clone(),
            dice_collected = (ushort[])r.dice_collected.Clone(),
            time_stamp = r.time_stamp,
        };
        // The initializer does not carry the type code, so it is set separately.
        pack.setTypeCode(r.getTypeCode());
    }
}
