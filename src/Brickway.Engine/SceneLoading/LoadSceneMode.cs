namespace Brickway.Engine.SceneLoading;

public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces every open scene (nodes kept across loads stay).</summary>
    Single,

    /// <summary>The loaded scene joins the open scenes.</summary>
    Additive,
}
