using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Match.View;

namespace Velkas.Tests.Match;

/// <summary>One headless engine for the tests that build scene objects; they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class TableSceneCollection : ICollectionFixture<TableScene>
{
    public const string Name = "Table scene";
}

public sealed class TableScene : IDisposable
{
    private readonly HeadlessHost host = new();

    public HeadlessHost Host => host;

    public void Dispose() => host.Dispose();

    public static DieView[] DiceViews(int n) =>
        [.. Enumerable.Range(0, n).Select(i => new GameObject("die" + i).AddComponent<DieView>())];

    /// <summary>Five die places for every seat of the view.</summary>
    public static void AttachDice(GameView view)
    {
        view.localPlayerDiceView = DiceViews(5);
        view.bot1DiceView = DiceViews(5);
        view.bot2DiceView = DiceViews(5);
        view.bot3DiceView = DiceViews(5);
        view.bot4DiceView = DiceViews(5);
    }
}
