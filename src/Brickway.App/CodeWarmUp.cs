using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brickway.Engine.Diagnostics;

namespace Brickway.App;

/// <summary>
/// Where the game's code is compiled as it first runs (the JIT builds of `dotnet run` and of the Windows release), a
/// screen's first showing compiles all of its code in its own frame: the first victory screen spent half of its
/// 40 ms frame in the compiler. A worker of low priority compiles every method of the given assemblies ahead, while
/// the lobby idles, so that what later runs for the first time runs at once. A build compiled ahead of time has
/// nothing to do here.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a worker, where code is compiled at run time.</summary>
    public static void Start(Log log, params Assembly[] assemblies)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        var worker = new Thread(() => Run(log, assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Code warm-up",
        };
        worker.Start();
    }

    /// <summary>Compiles what can be compiled ahead of <paramref name="assemblies"/>, and says in the log how much.</summary>
    private static void Run(Log log, IReadOnlyList<Assembly> assemblies)
    {
        long start = Stopwatch.GetTimestamp();
        (int compiled, int refused) = Compile(assemblies.SelectMany(Types));
        log.Info($"Code warm-up: {compiled} methods compiled ahead in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.00} s" +
            (refused > 0 ? $", {refused} left to compile when they first run" : string.Empty) + ".");
    }

    /// <summary>
    /// Compiles every method and constructor of <paramref name="types"/> that has code of its own and needs no type
    /// arguments; how many were compiled, and how many the compiler refused (those compile when they first run).
    /// </summary>
    public static (int Compiled, int Refused) Compile(IEnumerable<Type> types)
    {
        int compiled = 0;
        int refused = 0;
        foreach (Type type in types)
        {
            // Code shared between the instances of a generic type needs one of them to compile for.
            if (type.ContainsGenericParameters || type.IsInterface)
            {
                continue;
            }

            foreach (MethodBase method in Methods(type))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    refused++;
                }
            }
        }

        return (compiled, refused);
    }

    private static IEnumerable<MethodBase> Methods(Type type)
    {
        foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
        {
            // A type's static constructor runs once, in its own time: compiling it ahead gains nothing.
            if (!constructor.IsStatic)
            {
                yield return constructor;
            }
        }

        foreach (MethodInfo method in type.GetMethods(Declared))
        {
            yield return method;
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t is not null).ToArray()!;
        }
    }
}
