namespace Velkas.Rules;

/// <summary>The size of a dice table, shared by the client, the virtual host and the game server.</summary>
public static class TableLimits
{
    /// <summary>Seats at every table: seat 0 and four others.</summary>
    public const int SEATS = 5;
}
