using Brickway.Engine.Events;

namespace Brickway.Game.Core.Statics;

/// <summary>The game-wide event hub: five relays through which loosely coupled parts announce what happened.</summary>
public sealed class EventGlobalManager : Singleton<EventGlobalManager>
{
    /// <summary>A scene load is about to begin (the loading overlay shows).</summary>
    public readonly EventRelay OnStartLoadScene = new();

    /// <summary>A scene has loaded (the interface camera is re-targeted).</summary>
    public readonly EventRelay OnFinishLoadScene = new();

    /// <summary>Graphics, sound or vibration settings changed.</summary>
    public readonly EventRelay OnUpdateSetting = new();

    /// <summary>The player pressed play and a match starts.</summary>
    public readonly EventRelay OnStartMatch = new();

    /// <summary>The player's name changed.</summary>
    public readonly EventRelay OnChangeName = new();
}
