namespace Velkas.Rules;

/// <summary>The chance that a bid holds: on ones (<see cref="ones"/>) or on another face with ones wild (<see cref="any"/>).</summary>
public class DiceProbability
{
    public float ones;
    public float any;

    public DiceProbability(float ones, float any)
    {
        this.ones = ones;
        this.any = any;
    }
}
