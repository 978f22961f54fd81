using System.Numerics;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Game.Agents;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;

namespace Brickway.Game.World;

/// <summary>The map build that runs once the level's environment scene has loaded.</summary>
public sealed partial class MapController
{
    /// <summary>
    /// The surface the bots walk: the floors, the finish and the bridge steps of the environment just loaded, less what
    /// stands solidly on them (rails, the podium). Boxes, bricks and the moving pillars come and go, so they cut nothing.
    /// </summary>
    public void BuildNavigation()
    {
        Runtime.Physics.SyncTransforms();
        Runtime.Navigation.Build(new NavBuildSettings
        {
            WalkableTags = { GameConst.GROUND1, GameConst.GROUND2, GameConst.GROUND3, GameConst.DESTINATION },
            WalkableLayers = LayerMask.Of(Layers.BridgeStep),
            ObstacleLayers = LayerMask.Of(Layers.Default, Layers.Rail),
        });
    }

    /// <summary>Sets the level up from the environment just loaded: bridges, spots, registries, obstacles, boxes, runners.</summary>
    public void BuildMap()
    {
        mapData = Runtime.FindObjectOfType<MapData>();
        if (mapData is null)
        {
            Runtime.Log.Error("No map record in the open scenes; the level cannot be built.");
            return;
        }

        envi = mapData.Node;

        // Loose bricks in this map's own neutral colour, so they read on its floors (a light grey is lost on snow).
        dicMatBrick[TypePlayer.NONE].Color = mapData.looseBrickColor;
        foreach (BridgeHandrail bridge in mapData.listHandRail)
        {
            bridge.Init();
        }

        // A box still waiting to come back belongs to the old map: it must not appear in this one.
        foreach (List<SlotBox> slots in listSlotBox.Values)
        {
            foreach (SlotBox slot in slots)
            {
                slot.CancelRespawn();
                slot.DespawnBox();
            }
        }

        // The floor lists are emptied, not dropped, so a new race fills lists that have already grown.
        foreach (List<Brick> bricks in dicBrickInMap.Values)
        {
            foreach (Brick brick in bricks)
            {
                Runtime.Pool.Despawn(brick.Node);
            }

            bricks.Clear();
        }

        var oldSlots = new List<SlotBox>();
        slotBoxHolder!.GetComponents(oldSlots);
        for (int i = oldSlots.Count - 1; i >= 0; i--)
        {
            Runtime.Destroy(oldSlots[i]);
        }

        listSlotBox.Clear();

        int diff = GameManager.Instance!.RaceDiff;
        if (mapData.dicBoxAll.TryGetValue(diff, out Dictionary<int, List<Vector3>>? floors))
        {
            foreach (KeyValuePair<int, List<Vector3>> floor in floors)
            {
                var slots = new List<SlotBox>(floor.Value.Count);
                foreach (Vector3 p in floor.Value)
                {
                    SlotBox slot = slotBoxHolder.AddComponent<SlotBox>();
                    slot.Init(boxTemplate, p, floor.Key);
                    slots.Add(slot);
                }

                listSlotBox[floor.Key] = slots;
            }
        }

        dicBridgeHandrail.Clear();
        foreach (BridgeHandrail bridge in mapData.listHandRail)
        {
            if (!dicBridgeHandrail.TryGetValue(bridge.index, out List<BridgeHandrail>? list))
            {
                list = new List<BridgeHandrail>();
                dicBridgeHandrail[bridge.index] = list;
            }

            list.Add(bridge);
        }

        // Loose bricks are built now, not mid-race: four per box spot and a heap of knocked-out stacks to spare.
        int spots = 0;
        foreach (List<SlotBox> slots in listSlotBox.Values)
        {
            spots += slots.Count;
        }

        Runtime.Pool.Reserve(brickTemplate, (4 * spots) + SpareBricks);

        mapData.tfObstacles?.SetActive(diff == 2);
        BuildNavigation();
        maxFloorInMap = 0;
        SpawnAllBox(0);

        // The runners wait on their start spots with the camera on the player; the firework hangs over the podium.
        GamePlayManager? match = GamePlayManager.Instance;
        if (match is not null)
        {
            for (int k = 0; k < match.ListPlayer.Count && k < mapData.listPlayerPosStart.Count; k++)
            {
                match.ResetPlayerPosition(k, mapData.listPlayerPosStart[k], 0);
            }

            foreach (Agent runner in match.ListPlayer)
            {
                // Built ahead so that no frame on screen stalls building them; a race nobody draws builds them as needed.
                if (!Runtime.Unseen)
                {
                    runner.ReserveStack(ReservedStackPieces);
                }

                runner.FOV?.Tint(mapData.fanColor);
            }

            match.cameraController?.SetFollow(true);
            if (match.objFirework is not null && mapData.listPlayerPosWin.Count > 0)
            {
                match.objFirework.Position = mapData.listPlayerPosWin[0] + new Vector3(0f, 13f, 0f);
            }
        }

        IsBuilt = true;
        Builds++;
        MapBuilt?.Invoke();
    }
}
