using System.Numerics;
using Brickway.Engine.Input;

namespace Brickway.Engine.Hosting;

/// <summary>Input for the headless host: events queued now are delivered at the start of the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState>> pending = new();
    private readonly List<Action<InputState>> delivering = new();

    public void Enqueue(Action<InputState> inputEvent) => pending.Add(inputEvent);

    public void PointerDown(Vector2 position) => Enqueue(s => s.PointerDown(position));

    public void PointerUp(Vector2 position) => Enqueue(s => s.PointerUp(position));

    public void PointerMove(Vector2 position) => Enqueue(s => s.PointerMove(position));

    public void KeyDown(Key key) => Enqueue(s => s.KeyDown(key));

    public void KeyUp(Key key) => Enqueue(s => s.KeyUp(key));

    /// <summary>Down and up within one frame.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    public void Sample(InputState state)
    {
        delivering.AddRange(pending);
        pending.Clear();
        foreach (Action<InputState> e in delivering)
        {
            e(state);
        }

        delivering.Clear();
    }
}
