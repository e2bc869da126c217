namespace Velkas.Net;

/// <summary>The parsers of the client packages the offline server accepts; every other type is dropped.</summary>
public sealed class RequestFactoryVirtualHost : PackageTable
{
    public RequestFactoryVirtualHost()
    {
        register(new Request4Byte(), RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION);
        register(new RequestString(), RequestFactory.PACKAGE_TYPE_PING);
        register(new RequestString(), RequestFactory.PACKAGE_TYPE_ADDRESS);
        register(new Request2Byte(), RequestFactory.PACKAGE_TYPE_SET_DIRECTION);
        register(new RequestBase(), RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT);
        register(new Request1Byte(), RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE);
        register(new Request1Byte(), RequestFactory.PACKAGE_TYPE_SKIP_TURN);
        register(new RequestBase(), RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED);
    }
}
