using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Util;

namespace Hivefront.Game.App;

/// <summary>The game's own per-frame systems, added to a world by its host after the engine's.</summary>
public static class GameSystems
{
    public static void Install(World world)
    {
        // Every scene that plays sounds finds its keys in the sound table, not only those the application root starts.
        SampleSound2D.OnKey2Audio = Sound2DKey2AudioProxy.OnKey2Audio;
        SampleSound2D.OnKey2AudioNoParam = Sound2DKey2AudioProxy.OnKey2AudioNoParam;
        world.AddSystem(FramePhase.BeforeUpdate, "camera noise off", CameraNoise.UnapplyAll);
        world.AddSystem(FramePhase.AfterLateUpdate, "camera noise on", CameraNoise.ApplyAll);
    }
}
