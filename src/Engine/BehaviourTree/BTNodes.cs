namespace Ashveil.Engine.BehaviourTree;

/// <summary>Per-agent state of one tree: which nodes were running, and each node's counter and start time.</summary>
internal sealed class BTRunState
{
    public bool[] Running = Array.Empty<bool>();
    public int[] Ints = Array.Empty<int>();
    public double[] Times = Array.Empty<double>();

    public void Prepare(int nodes)
    {
        if (Running.Length != nodes)
        {
            Running = new bool[nodes];
            Ints = new int[nodes];
            Times = new double[nodes];
        }
        else Clear();
    }

    public void Clear()
    {
        Array.Clear(Running);
        Array.Clear(Ints);
        Array.Clear(Times);
    }
}

/// <summary>A node of a parsed tree. Nodes hold no agent state, so one parsed tree serves every agent.</summary>
internal abstract class BTNode
{
    public int Index;
    public BTNode[] Children = Array.Empty<BTNode>();

    public BTStatus Tick(BTAgent agent, BTRunState s)
    {
        if (!s.Running[Index]) Enter(agent, s);
        var status = Update(agent, s);
        s.Running[Index] = status == BTStatus.Running;
        return status;
    }

    protected virtual void Enter(BTAgent agent, BTRunState s) { }
    protected abstract BTStatus Update(BTAgent agent, BTRunState s);
}

/// <summary>Children in order until one fails; a running child is resumed on the next tick.</summary>
internal sealed class BTSequence : BTNode
{
    protected override void Enter(BTAgent agent, BTRunState s) => s.Ints[Index] = 0;

    protected override BTStatus Update(BTAgent agent, BTRunState s)
    {
        for (int k = s.Ints[Index]; k < Children.Length; k++)
        {
            var st = Children[k].Tick(agent, s);
            if (st == BTStatus.Running) { s.Ints[Index] = k; return st; }
            if (st != BTStatus.Success) return BTStatus.Failure;
        }
        return BTStatus.Success;
    }
}

/// <summary>Children in order until one succeeds; a running child is resumed on the next tick.</summary>
internal sealed class BTSelector : BTNode
{
    protected override void Enter(BTAgent agent, BTRunState s) => s.Ints[Index] = 0;

    protected override BTStatus Update(BTAgent agent, BTRunState s)
    {
        for (int k = s.Ints[Index]; k < Children.Length; k++)
        {
            var st = Children[k].Tick(agent, s);
            if (st == BTStatus.Running) { s.Ints[Index] = k; return st; }
            if (st == BTStatus.Success) return st;
        }
        return BTStatus.Failure;
    }
}

/// <summary>Picks one child by weight when entered and answers with it.</summary>
internal sealed class BTRandomSelector : BTNode
{
    public float[] Weights = Array.Empty<float>();
    public float Total;

    protected override void Enter(BTAgent agent, BTRunState s)
    {
        float r = BTWorkspace.Random.NextFloat() * Total;
        int pick = Children.Length - 1;
        for (int k = 0; k < Weights.Length; k++)
        {
            if (r < Weights[k]) { pick = k; break; }
            r -= Weights[k];
        }
        s.Ints[Index] = pick;
    }

    protected override BTStatus Update(BTAgent agent, BTRunState s)
        => Children.Length == 0 ? BTStatus.Failure : Children[s.Ints[Index]].Tick(agent, s);
}

internal sealed class BTNot : BTNode
{
    protected override BTStatus Update(BTAgent agent, BTRunState s)
    {
        var st = Children[0].Tick(agent, s);
        return st == BTStatus.Success ? BTStatus.Failure : st == BTStatus.Running ? st : BTStatus.Success;
    }
}

/// <summary>Answers a fixed result; with a child, once the child has finished (running passes through).</summary>
internal sealed class BTForce : BTNode
{
    public BTStatus Result;

    protected override BTStatus Update(BTAgent agent, BTRunState s)
    {
        if (Children.Length == 0) return Result;
        var st = Children[0].Tick(agent, s);
        return st == BTStatus.Running ? st : Result;
    }
}

/// <summary>Runs its child to an end <see cref="Count"/> times, one run at a time across ticks; −1 for ever.</summary>
internal sealed class BTLoop : BTNode
{
    public int Count;

    protected override void Enter(BTAgent agent, BTRunState s) => s.Ints[Index] = 0;

    protected override BTStatus Update(BTAgent agent, BTRunState s)
    {
        if (Count == 0) return BTStatus.Success;
        var st = Children[0].Tick(agent, s);
        if (st == BTStatus.Running) return st;
        if (Count > 0 && ++s.Ints[Index] >= Count) return BTStatus.Success;
        return BTStatus.Running;
    }
}

/// <summary>Running until <see cref="Milliseconds"/> of workspace time have passed since it was entered.</summary>
internal sealed class BTWait : BTNode
{
    public double Milliseconds;

    protected override void Enter(BTAgent agent, BTRunState s) => s.Times[Index] = BTWorkspace.TimeMs;

    protected override BTStatus Update(BTAgent agent, BTRunState s)
        => BTWorkspace.TimeMs - s.Times[Index] >= Milliseconds ? BTStatus.Success : BTStatus.Running;
}

/// <summary>A leaf that runs compiled agent code: an action, a condition or an assignment.</summary>
internal sealed class BTLeaf : BTNode
{
    /// <summary>Shared by every leaf of the same form; <see cref="Constants"/> are this leaf's own.</summary>
    public required Func<BTAgent, object?[], BTStatus> Run;
    public required object?[] Constants;

    protected override BTStatus Update(BTAgent agent, BTRunState s) => Run(agent, Constants);
}

/// <summary>A parsed tree: its root and how many nodes need state.</summary>
internal sealed class BTTree
{
    public required string Name;
    public required BTNode Root;
    public required int NodeCount;
}
