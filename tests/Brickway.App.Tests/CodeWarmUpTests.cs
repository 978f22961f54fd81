using System.Runtime;
using System.Runtime.CompilerServices;

namespace Brickway.App.Tests;

public sealed class CodeWarmUpTests
{
    /// <summary>
    /// A method compiled ahead runs for the first time without the compiler (on the thread that calls it, which is
    /// where a frame would wait for it); one left out is compiled as it first runs. Generic methods and abstract ones
    /// are passed over rather than failed on.
    /// </summary>
    [Fact]
    public void A_method_compiled_ahead_is_not_compiled_again_when_it_first_runs()
    {
        (int compiled, int refused) = CodeWarmUp.Compile([typeof(Warmed), typeof(WarmedBase)]);
        // The two constructors, Sum and Twice; not Same<T>, nor the abstract Twice.
        Assert.Equal(4, compiled);
        Assert.Equal(0, refused);

        Assert.Equal(0, CompiledWhile(() => Warmed.Sum(3, 4)));
        Assert.Equal(0, CompiledWhile(() => new Warmed().Twice(5)));
        Assert.True(CompiledWhile(() => Cold.Sum(3, 4)) > 0, "the method left out was not compiled when it ran: the count cannot tell");
    }

    private static long CompiledWhile(Func<int> call)
    {
        // The lambda itself is compiled first, so that only the call inside it is counted.
        call.Method.MethodHandle.GetFunctionPointer();
        RuntimeHelpers.PrepareMethod(call.Method.MethodHandle);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        _ = call();
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private abstract class WarmedBase
    {
        public abstract int Twice(int value);
    }

    private sealed class Warmed : WarmedBase
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int a, int b) => (a * 31) + b;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static T Same<T>(T value) => value;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public override int Twice(int value) => value * 2;
    }

    private static class Cold
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int a, int b) => (a * 37) + b;
    }
}
