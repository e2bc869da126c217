namespace Velkas.DiceRolls;

public static class DieAtlasPainter
{
    public const string FILE_NAME = "dice_costumes.png";

    public static long Write(string path) => throw new NotImplementedException();
}
