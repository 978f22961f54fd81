/*
 * Starts a run in one pass: storage, services and settings are prepared and handed to GameRuntime,
 * then the scenes are registered and the splash scene is loaded. Optional helpers come last, each
 * on its own node that is kept across scene loads. Their switches are independent, so several can
 * run together.
 */
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Storage;
using Brickway.Game.Autoplay;
using Brickway.Game.Content;
using Brickway.Game.Core.Settings;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;

namespace Brickway.Game;

/// <summary>The game's entry point: wires the outside services and the build list, then opens the start-up scene.</summary>
public static class BrickwayGame
{
    public static void Boot(Runtime runtime, GameOptions options)
    {
        // An existing directory is left as it is; a failure throws and ends the boot before
        // services are installed.
        Directory.CreateDirectory(options.DataDirectory);
        var prefs = new PreferenceStore(options.DataDirectory, runtime.Log);
        // The returned options replace the caller's, so the settings and every helper switch below
        // follow what Install gave back.
        options = ServiceSetup.Install(runtime, options);
        PlayerSettings settings = PlayerSettings.Load(options.DataDirectory, runtime.Log);
        settings.Apply(runtime.Input, runtime.Display);
        GameRuntime.Attach(runtime, prefs, options, settings);

        SceneList.Register(runtime);
        runtime.Scenes.LoadScene((int)SCENE_INDEX.Splash);
        if (options.Gallery)
        {
            SceneNode opener = runtime.CreateNode("GalleryOpener");
            runtime.KeepAcrossLoads(opener);
            opener.AddComponent<GalleryOpener>();
        }

        if (options.AutoPlay)
        {
            SceneNode autoplay = runtime.CreateNode("AutoPlayer");
            runtime.KeepAcrossLoads(autoplay);
            autoplay.AddComponent<AutoPlayer>().Report = options.AutoPlayReport;
        }

        if (options.Monkey)
        {
            SceneNode monkey = runtime.CreateNode("Monkey");
            runtime.KeepAcrossLoads(monkey);
            MonkeyWatch watch = monkey.AddComponent<MonkeyWatch>();
            watch.Report = options.MonkeyReport;
            watch.Begin(options.DataDirectory, runtime.Seed);
        }

        // There is no separate flag: any non-null directory adds the shot taker.
        if (options.ShotsDirectory is not null)
        {
            SceneNode shots = runtime.CreateNode("ShotTaker");
            runtime.KeepAcrossLoads(shots);
            shots.AddComponent<ShotTaker>().Directory = options.ShotsDirectory;
        }
    }
}
