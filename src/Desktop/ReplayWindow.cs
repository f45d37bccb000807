using System.Diagnostics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Raylib;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Platform;
using Hivefront.Game.Replay;
using Raylib_cs;

namespace Hivefront.Desktop;

/// <summary>
/// A recording played in the window at 1× to 8× its own pace (the recorded time steps, not the window's), with
/// pause: Space pauses and resumes, 1–8 set the speed, + and − double and halve it. The game's own input is the
/// recording's; these keys are read from the window directly and never reach the game.
/// </summary>
public static class ReplayWindow
{
    public const int MaxSpeed = 8;

    public static int Play(ReplayFile file, RunOptions run, LaunchOptions o, TextWriter output)
    {
        if (!RaylibHost.TryOpen(new WindowOptions { Width = file.Width, Height = file.Height, Title = $"{Application.ProductName} {Application.Version}" },
                out RaylibHost? host, out string failed, run))
        {
            Console.Error.WriteLine($"Hivefront: {failed}");
            return Program.NoWindow;
        }
        using (host)
        {
            World world = host!.Loop.World;
            GameSystems.Install(world);
            DesktopNativeLayer.Install(headless: !file.Window);
            ReplayPlayer player = ReplayPlayer.Install(world, file);
            FightScene? ended = null;
            void OnEnded(FightScene battle, bool win) => ended = battle;
            FightScene.BattleEnded += OnEnded;
            SceneManager.LoadSceneImmediate(GameScenes.Application);
            IRenderBackend? renderer = host.Loop.Renderer;
            int speed = 1;
            bool paused = false;
            double budget = 0;
            var clock = Stopwatch.StartNew();
            double last = 0;
            long drawn = 0;
            try
            {
                while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (o.Frames is null || drawn < o.Frames))
                {
                    (speed, paused) = Keys(speed, paused);
                    double now = clock.Elapsed.TotalSeconds;
                    // A screenshot run steps the recording by whole frames, so the picture is the same however fast the machine.
                    double real = o.Screenshot is not null ? 1.0 / 60.0 : now - last;
                    last = now;
                    bool playing = !paused && !player.Finished && player.DivergedAt is null;
                    // At most a quarter second behind (a stalled window does not race afterwards), but never short of
                    // the next frame however long its recorded step.
                    if (playing) budget = Math.Min(budget + real * speed, 0.25 * speed + file.Frames[player.Next].Delta);
                    host.Loop.Renderer = null;
                    while (playing && !player.Finished && player.DivergedAt is null && budget >= file.Frames[player.Next].Delta)
                    {
                        double delta = player.PrepareNext();
                        budget -= delta;
                        host.Loop.RunFrame(delta);
                    }
                    host.Loop.Renderer = renderer;
                    using (World.Enter(world))
                        ReplayMarker.Ensure().Show(speed, paused, player.Finished, player.DivergedAt is not null);
                    drawn++;
                    if (o.Screenshot is not null && (o.Frames is null || drawn >= o.Frames)) host.Renderer.RequestScreenshot(o.Screenshot);
                    renderer?.Render();
                    if (o.Screenshot is not null && host.Renderer.LastScreenshotSaved is not null) break;
                }
            }
            finally
            {
                FightScene.BattleEnded -= OnEnded;
            }
            if (o.Screenshot is not null) output.WriteLine(host.Renderer.LastScreenshotSaved == true ? $"Saved {Path.GetFullPath(o.Screenshot)}" : "Hivefront: could not save the screenshot.");
            return ReplayRun.Report(file, player, ReplayRun.ResultOf(world, ended), output);
        }
    }

    static (int Speed, bool Paused) Keys(int speed, bool paused)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) paused = !paused;
        for (int k = 1; k <= MaxSpeed; k++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + (k - 1))) speed = k;
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd)) speed = Math.Min(MaxSpeed, speed * 2);
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract)) speed = Math.Max(1, speed / 2);
        return (speed, paused);
    }
}
