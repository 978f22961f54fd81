using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;

namespace Brickway.Game.World;

/// <summary>Sends an obstacle to a far point and back, at constant speed, for as long as it is enabled.</summary>
public sealed class MovingPillar : Component
{
    /// <summary>Seconds for one trip there and back.</summary>
    public float timeMove = 3f;
    public SceneNode? tfMove;
    public SceneNode? objMove;

    private readonly Vector3[] path = new Vector3[2];
    private Vector3 home;
    private bool homeKnown;

    protected override void OnEnable()
    {
        if (objMove is null || tfMove is null)
        {
            return;
        }

        if (!homeKnown)
        {
            home = objMove.Position;
            homeKnown = true;
        }

        // The trip paused at the last disable is over; a new one starts.
        objMove.KillTweens();
        // From where it stands to the far point and back, so a pillar re-enabled mid-way starts a new trip from there.
        path[0] = tfMove.Position;
        path[1] = objMove.Position;
        objMove.TweenPath(path, timeMove).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Back at its first place and on a new trip from there (a race starts): where it is does not hang on how long the lobby lasted.</summary>
    public void StartFresh()
    {
        if (objMove is null || !homeKnown || !IsActiveAndEnabled)
        {
            return;
        }

        objMove.Position = home;
        OnEnable();
    }

    /// <summary>A switched-off obstacle stays where it is rather than moving on unseen.</summary>
    protected override void OnDisable() => objMove?.PauseTweens();
}
