/*
 * Sets up the traffic side of a race: a rig of trigger volumes that follows the player's body, and
 * three pools that stay where they are put. Detector, spawner and spawn points are children of the
 * rig, so their offsets from it hold while it moves. The player has to be built first, because the
 * rig takes its body as target; the finished parts go back together in one record.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

public sealed record TrafficRefs(GameObject Rig, OpponentCars Spawner, OpponentCarPool Cars, OpponentEnginePool Engines, SignboardPool Signboards);

/// <summary>The race rig that keeps level with the player (overtake detector, spawner, spawn area) and the traffic pools.</summary>
public static class TrafficBuilder
{
    public static TrafficRefs Build(Game g, SceneMaterials m, PlayerRefs player)
    {
        var rig = Kit.Node(g, "RaceRig", null, new Vector3(0f, 0f, 0f));
        rig.AddComponent(new Rigidbody());
        rig.AddComponent(new FollowZ { target = player.Body });
        // The trigger is 0.6 deep and centred 1.5 behind the rig, so it covers rig Z -1.8 to -1.2.
        // Its centre is raised by half its height, which rests it on Y 0.
        var detector = Kit.Node(g, "OvertakeDetector", rig.Transform, new Vector3(RoadBuilder.TrafficLaneX, 0f, -1.5f));
        Kit.Trigger(detector, new Vector3(3.5f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f));
        detector.AddComponent(new RaceCounterDedector());
        // Node offset and box centre add up: -26 - 11 puts the middle at rig Z -37, and a depth of
        // 24 makes it reach from -49 to -25. The back spawn point at -14 therefore lies 11 units
        // clear of it; moving either one changes that gap.
        var spawnerNode = Kit.Node(g, "OpponentCars", rig.Transform, new Vector3(0f, 0f, -26f));
        // Deep enough that nothing jumps over it in one physics step, even passed at nitro speed.
        Kit.Trigger(spawnerNode, new Vector3(RoadBuilder.RoadWidth + 30f, 8f, 24f), new Vector3(0f, 2f, -11f));
        var spawnArea = Kit.Node(g, "SpawnPoint", rig.Transform, new Vector3(RoadBuilder.TrafficLaneX, 0f, 48f));
        Kit.Trigger(spawnArea, new Vector3(3f, 3f, 9f), new Vector3(0f, 1.5f, 0f));
        spawnArea.AddComponent(new SpawnPoint());
        var backSpawn = Kit.Node(g, "BackSpawnPoint", rig.Transform, new Vector3(RoadBuilder.TrafficLaneX, 0f, -14f));
        // Added only now because it needs the transforms of both spawn points.
        var spawner = spawnerNode.AddComponent(new OpponentCars { spawnPoint = spawnArea.Transform, backSpawnPoint = backSpawn.Transform });

        // Pools park far below the road.
        var carPool = Kit.Node(g, "OpponentCarPool", null, new Vector3(0f, -200f, 0f));
        var pool = new OpponentCarPool();
        // One car per traffic style goes into the pool, 6 units apart in X (the third at 12) so
        // that parked cars don't share a spot.
        for (int i = 0; i < CarBuilder.TrafficStyles.Length; i++)
            pool.opponentCarList.Return(CarBuilder.Opponent(g, carPool.Transform, m, CarBuilder.TrafficStyles[i], new Vector3(i * 6f, 0f, 0f)).GameObject);
        carPool.AddComponent(pool);
        carPool.AddComponent(new OpponentCarsMove());
        var engines = Kit.Node(g, "OpponentEnginePool", null, new Vector3(0f, -220f, 0f))
            .AddComponent(new OpponentEnginePool { enginePrefab = CarBuilder.OpponentEngine(m) });
        var boards = Kit.Node(g, "SignboardPool", null, new Vector3(0f, -240f, 0f))
            .AddComponent(new SignboardPool { signBoard = RoadBuilder.SignboardTemplate(m) });
        return new TrafficRefs(rig, spawner, pool, engines, boards);
    }
}
