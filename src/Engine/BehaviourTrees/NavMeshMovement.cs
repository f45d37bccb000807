using System.Numerics;
using Hivefront.Engine.Navigation;

namespace Hivefront.Engine.BehaviourTrees;

/// <summary>
/// The base of tasks that walk their object over the navigation surface with its agent: set a destination,
/// ask whether it has arrived, stop.
/// </summary>
public abstract class NavMeshMovement : ActionTask
{
    /// <summary>How near the destination counts as arrived, in world units.</summary>
    public float arriveDistance = 0.2f;
    protected NavMeshAgent? navMeshAgent;

    public override void OnAwake() => navMeshAgent = gameObject.GetComponent<NavMeshAgent>();

    public override void OnStart()
    {
        if (navMeshAgent is not null) navMeshAgent.IsStopped = false;
    }

    protected bool SetDestination(Vector3 destination)
    {
        if (navMeshAgent is null || !navMeshAgent.IsOnNavMesh) return false;
        navMeshAgent.IsStopped = false;
        return navMeshAgent.SetDestination(destination);
    }

    protected bool HasArrived()
    {
        if (navMeshAgent is null || !navMeshAgent.HasPath) return false;
        return navMeshAgent.RemainingDistance <= arriveDistance + navMeshAgent.StoppingDistance;
    }

    protected void Stop()
    {
        if (navMeshAgent is null || !navMeshAgent.IsOnNavMesh) return;
        navMeshAgent.IsStopped = true;
        navMeshAgent.ResetPath();
    }

    public override void OnEnd() => Stop();

    public override void OnReset() => arriveDistance = 0.2f;
}
