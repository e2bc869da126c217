namespace Velkas.Net;

/// <summary>One decision collected in the current auction exchange, with its own copy of the four bytes.</summary>
public sealed class AuctionPlayerDecision
{
    public byte slot;
    public Request4Byte req;

    public AuctionPlayerDecision(byte slot, Request4Byte source)
    {
        this.slot = slot;
        // the parser reuses its request object for every package: keep the bytes, not the object
        req = new Request4Byte
        {
            byteValue = source.byteValue,
            byteValue2 = source.byteValue2,
            byteValue3 = source.byteValue3,
            byteValue4 = source.byteValue4,
        };
        req.setTypeCode(source.getTypeCode());
    }

    public bool isChallenge => req.byteValue == 0;
}
