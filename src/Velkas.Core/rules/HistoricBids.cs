namespace Velkas.Rules;

/// <summary>The bids of one round in the order they were made, oldest first.</summary>
public class HistoricBids : List<PlayerBid>
{
}
