using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;

namespace Hivefront.Game.Combat;

/// <summary>
/// Sets the physics gravity of the scene it sits in. The battle throws its shells under (0, −9.8, 0), so the battle
/// scene carries one: the arcs worked out at launch and the flight the physics steps then agree.
/// </summary>
public sealed class GravityModifier : MonoBehaviour
{
    public static readonly Vector3 BattleGravity = new(0f, -9.8f, 0f);

    public Vector3 gravity = BattleGravity;

    protected override void Start() => Physics.Gravity = gravity;

    protected override void OnDisable() => Physics.Gravity = BattleGravity;
}
