namespace Velkas.Match.Flow;

public class LocalPlayerPlaceBid : Velkas.Engine.Graph.ActionTask
{
    public static float fingerTimer;
}
