/*
 * Follows the global Physics.Gravity while a GravityModifier is added, stepped and disabled.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.Combat;

namespace Hivefront.Game.Tests.Combat;

public class GravityModifierTests
{
    [Fact]
    public void It_sets_the_gravity_before_its_first_frame_and_puts_the_battle_gravity_back_when_disabled()
    {
        using var world = new GameWorld();
        GravityModifier m = new GameObject("Gravity").AddComponent<GravityModifier>();
        m.gravity = new Vector3(0f, -3f, 0f);
        // Adding the component changes nothing yet, which leaves time to set its gravity before
        // the first step applies it.
        Assert.Equal(-9.81f, Physics.Gravity.Y);

        world.Host.Step();
        Assert.Equal(new Vector3(0f, -3f, 0f), Physics.Gravity);

        m.Enabled = false;
        // Disabling acts without a step and writes -9.8, not the -9.81 found earlier.
        Assert.Equal(new Vector3(0f, -9.8f, 0f), Physics.Gravity);
    }
}
