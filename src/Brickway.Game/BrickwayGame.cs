using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Storage;
using Brickway.Game.Content;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Services;

namespace Brickway.Game;

/// <summary>The game's entry point: wires the outside services and the build list, then opens the start-up scene.</summary>
public static class BrickwayGame
{
    public static void Boot(Runtime runtime, GameOptions options)
    {
        Directory.CreateDirectory(options.DataDirectory);
        var prefs = new PreferenceStore(options.DataDirectory, runtime.Log);
        GameRuntime.Attach(runtime, prefs, options);
        if (runtime.GetService<INetworkReachability>() is null)
        {
            runtime.AddService<INetworkReachability>(new NetworkReachability(options.Offline));
        }

        if (runtime.GetService<IHaptics>() is null)
        {
            runtime.AddService<IHaptics>(new DesktopHaptics());
        }

        if (runtime.GetService<IClock>() is null)
        {
            runtime.AddService<IClock>(new SystemClock());
        }

        SceneList.Register(runtime);
        runtime.Scenes.LoadScene((int)SCENE_INDEX.Splash);
        if (options.Gallery)
        {
            SceneNode opener = runtime.CreateNode("GalleryOpener");
            runtime.KeepAcrossLoads(opener);
            opener.AddComponent<GalleryOpener>();
        }
    }
}
