using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Raises the tutorial counter by <see cref="amount"/> (lowers it when negative).</summary>
public class TutorialIncreaseCounter : ActionTask
{
    public int amount;

    public override string Label => "Tutorial Increase Counter";

    protected override void OnExecute()
    {
        TableContext.of(this).model.tutorialCounter += amount;
        EndAction(true);
    }
}

/// <summary>True exactly when the tutorial counter equals <see cref="counter"/>.</summary>
public class IsTutorialCounter : ConditionTask
{
    public int counter;

    public override string Label => "IsTutorialCounter?";

    protected override bool OnCheck() => TableContext.of(Blackboard).model.tutorialCounter == counter;
}

/// <summary>Gives the local seat the die definitions <see cref="faces"/>, in order.</summary>
public class TutorialSetPlayerDice : ActionTask
{
    public List<BTDieFaces> faces = [];

    public override string Label => "Tutorial Set Player Dice";

    protected override void OnExecute()
    {
        var defs = TableContext.of(this).model.localPlayerDiceDef;
        defs.Clear();
        defs.AddRange(faces);
        EndAction(true);
    }
}

/// <summary>Presents one die: its face up, shown, at a local position.</summary>
public class TutorialIntro1Die : ActionTask
{
    public DieView? die;
    public DieFace face = DieFace.ONE;
    public Vector3 position;

    public override string Label => "Tutorial Intro 1 Die";

    protected override void OnExecute()
    {
        if (die is not null && EngineObject.IsAlive(die))
        {
            die.face = face;
            die.setFaceRotationPointingUp();
            die.SetMeshFromCostume(false);
            die.Transform.LocalPosition = position;
        }
        EndAction(true);
    }
}

/// <summary>Makes a clip a die's default animation, and plays it when asked.</summary>
public class TutorialSetDieAnimation : ActionTask
{
    public DieView? die;
    public string animationClipName = "";
    public bool playAnimation;

    public override string Label => "Tutorial Set Die Animation";

    protected override void OnExecute()
    {
        if (die is not null && EngineObject.IsAlive(die))
        {
            die.setDefaultAnimation(animationClipName);
            if (playAnimation) die.animateScale();
        }
        EndAction(true);
    }
}

/// <summary>Waits for a key or button going down or a finger on the screen; never waits online.</summary>
public class WaitForTouch : ActionTask
{
    public static Func<GameSectionMode> section = () => VelkasApplication.instance.gameSectionMode;

    public override string Label => "Wait For Touch";

    protected override void OnUpdate()
    {
        if (section() == GameSectionMode.ONLINE || ShowOfflineMessage.touched()) EndAction(true);
    }
}
