namespace Velkas.Engine.Graph;

/// <summary>An action written as a lambda: does its work when it starts and ends with success.</summary>
internal sealed class DelegateAction(string label, Action<Blackboard> work) : ActionTask
{
    public override string Label => label;

    protected override void OnExecute()
    {
        work(Blackboard);
        EndAction(true);
    }
}

/// <summary>A condition written as a lambda.</summary>
internal sealed class DelegateCondition(string label, Func<Blackboard, bool> test) : ConditionTask
{
    public override string Label => label;

    protected override bool OnCheck() => test(Blackboard);
}
