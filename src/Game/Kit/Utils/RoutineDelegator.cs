using System.Collections;
using BlobMerge.Engine;

namespace GameKit.Scripts.Utils;

/// <summary>Runs frame routines on a given component, so plain objects can start and stop them.</summary>
public sealed class RoutineDelegator
{
    readonly Component _agent;

    public RoutineDelegator(Component agent) => _agent = agent;

    public Routine Start(IEnumerator routine) => _agent.StartRoutine(routine);

    public void Stop(Routine? handle) => _agent.StopRoutine(handle);
}
