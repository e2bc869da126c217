using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>BUY_RUVORUDI_TICKET: the outcome of buying a lottery ticket.</summary>
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_BUY_RUVORUDI_TICKET)] public sealed partial class DrelBuyRuvorudiTicketDTO : DrelServerPackageBaseDTO { public byte result; public uint ticket; }

/// <summary>GET_RUVORUDI_ACCUMULATED: tickets sold, seconds to the draw, the pot.</summary>
[FromServer<RequestShortShortAndUint>(PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED)]
public sealed partial class DrelRuvorudiAccumulatedDTO : DrelServerPackageBaseDTO { public ushort tickets; public ushort seconds; public uint accumulated; }

/// <summary>WON_RUVORUDI_ACCUMULATED: the player's winning ticket and prize.</summary>
[FromServer<RequestUintUint>(PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED)] public sealed partial class DrelWonRuvorudiDrawDTO : DrelServerPackageBaseDTO { public uint ticket; public uint prize; }
