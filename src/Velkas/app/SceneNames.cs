namespace Velkas.App;

/// <summary>The scenes of the game; every change of scene passes through <see cref="LOADING"/>.</summary>
public static class SceneNames
{
    public const string LOADING = "Loading";
    public const string MAIN_MENU = "VelkasDiceMainMenu";
    public const string TUTORIAL = "VelkasDiceTutorial";
    public const string TABLE_WOOD = "VelkasDiceGameSceneWood";
    public const string TABLE_JUNGLE = "VelkasDiceGameSceneJungle";
    public const string TABLE_TOKIO = "VelkasDiceGameSceneTokio";
    public const string TABLE_SAND = "VelkasDiceGameSceneSand";

    /// <summary>Every scene the game enters besides the loading scene.</summary>
    public static readonly string[] Targets = [MAIN_MENU, TUTORIAL, TABLE_WOOD, TABLE_JUNGLE, TABLE_TOKIO, TABLE_SAND];

    /// <summary>The table scene of an online room by its buy-in.</summary>
    public static string tableSceneForBuyin(ushort buyin) => buyin switch
    {
        30 => TABLE_JUNGLE,
        8 => TABLE_TOKIO,
        5 => TABLE_SAND,
        _ => TABLE_WOOD,
    };
}
