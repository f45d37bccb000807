using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Util;

namespace Hivefront.Game.App;

/// <summary>The game's own per-frame systems, added to a world by its host after the engine's.</summary>
public static class GameSystems
{
    public static void Install(World world)
    {
        world.AddSystem(FramePhase.BeforeUpdate, "camera noise off", CameraNoise.UnapplyAll);
        world.AddSystem(FramePhase.AfterLateUpdate, "camera noise on", CameraNoise.ApplyAll);
    }
}
