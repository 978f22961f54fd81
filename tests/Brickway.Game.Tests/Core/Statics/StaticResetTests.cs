using System.Reflection;
using System.Runtime.CompilerServices;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;

namespace Brickway.Game.Tests.Core.Statics;

public class StaticResetTests
{
    /// <summary>Statics that are process-wide on purpose, with the reason.</summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Brickway.Engine.SceneGraph.SceneNode.nextInstanceId"] = "instance ids stay unique across runtimes living side by side in one process",
        ["Brickway.Game.Content.Levels.LevelCatalog.levels"] = "the shipped level files, read and checked once per process; nothing changes them while it runs",
        ["Brickway.Game.Content.Levels.BotCurve.rows"] = "the shipped curve of the bots, read and checked once per process with the level files; nothing changes it while it runs",
        ["Brickway.Game.Content.Audio.GameSounds.rendering"] = "the sounds are made once per process and shared by every runtime; they never change once made",
    };

    /// <summary>
    /// Every type of the engine and the game that keeps state in a static field it can assign registers a reset, so a
    /// new runtime starts clean: a static added without its registration fails here, naming the field.
    /// </summary>
    [Fact]
    public void Every_assignable_static_of_the_engine_and_the_game_is_reset_with_each_new_runtime()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        var missing = new List<string>();
        foreach (Assembly assembly in new[] { typeof(Runtime).Assembly, typeof(BrickwayGame).Assembly })
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    continue;
                }

                FieldInfo[] fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral && !f.IsInitOnly)
                    .ToArray();
                if (fields.Length == 0)
                {
                    continue;
                }

                // A generic type's statics live in each closed type: close it over a bare component to wake one.
                Type probe = type.ContainsGenericParameters ? type.MakeGenericType(type.GetGenericArguments().Select(_ => typeof(Bare)).ToArray()) : type;
                RuntimeHelpers.RunClassConstructor(probe.TypeHandle);

                IReadOnlyList<Type> owners = StaticReset.Owners();
                bool registered = owners.Any(o => o == type || (o.IsGenericType && o.GetGenericTypeDefinition() == type));
                if (!registered)
                {
                    missing.AddRange(fields.Select(f => $"{type.FullName}.{f.Name}").Where(name => !ProcessWide.ContainsKey(name)));
                }
            }
        }

        Assert.True(missing.Count == 0, "statics without a reset: " + string.Join(", ", missing));
    }

    private sealed class Bare : Brickway.Engine.SceneGraph.Component
    {
    }
}
