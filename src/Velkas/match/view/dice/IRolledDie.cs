using System.Numerics;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>One of the local player's dice objects as a recorded roll drives it (the table scene's die view).</summary>
public interface IRolledDie
{
    /// <summary>At the start of a roll: the die takes its dealt face and shows its costume, blank when <paramref name="hidden"/>.</summary>
    void showForRoll(DieFace face, bool hidden);

    /// <summary>Puts the die at a world position and world rotation.</summary>
    void place(Vector3 position, Quaternion rotation);
}
