/*
 * Builds the runtime's object pool on first read and keeps it.
 */
using Brickway.Engine.Pooling;

namespace Brickway.Engine.Hosting;

/// <summary>The runtime's object pool.</summary>
public sealed partial class Runtime
{
    private ObjectPool? pool;

    public ObjectPool Pool => pool ??= new ObjectPool(this);
}
