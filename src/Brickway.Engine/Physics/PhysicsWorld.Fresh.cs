namespace Brickway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes the world as a fresh one holding the same colliders in the same order would be: every registered collider
    /// numbered and ordered anew by its place in the list, every other collider of the open scenes (the pools'
    /// sleeping ones too) unnumbered (it gets the next number when it comes back), the grid built again in that order and the contacts of the last step
    /// forgotten (they are heard again as new). What a race does from here on depends on what stands in the world,
    /// not on what came and went before it.
    /// </summary>
    public void StartFresh()
    {
        SyncTransforms();
        foreach (Collider c in runtime.FindObjectsOfType<Collider>(includeInactive: true))
        {
            if (!c.Registered)
            {
                c.Id = 0;
            }
        }

        BroadPhase.Clear(colliders);

        nextColliderId = 0;
        nextEnableOrder = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            c.Id = ++nextColliderId;
            c.EnableOrder = ++nextEnableOrder;
            c.Refresh();
            BroadPhase.Insert(c);
        }

        ForgetContacts();
    }
}
