namespace Velkas.Rules;

/// <summary>The offline game server's list of decisions, oldest first.</summary>
public class HistoricDecisions : List<PlayerDecision>
{
}
