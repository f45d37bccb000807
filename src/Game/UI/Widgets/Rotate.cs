using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Game.UI;

/// <summary>A spinner: turns about its up axis at 100 degrees per second of game time.</summary>
public sealed class Rotate : MonoBehaviour
{
    public const float DegreesPerSecond = 100f;
    Vector3 _euler;

    protected override void Start() => _euler = Transform.LocalEulerAngles;

    protected override void Update()
    {
        _euler.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.LocalEulerAngles = _euler;
    }
}
