/*
 * Lays out the club's fixed shell from the sizes in ClubTuning: floor slabs, walkable grid, walls
 * with a doorway, front rail, dance floor and lights. BuildRoom runs the steps in turn and creates
 * the grid before the walls and the rail add their obstacles. What is drawn, what is solid and
 * what navigation avoids are set by separate calls, so a piece can stop the player yet let
 * customers through. Neighbouring pieces repeat the same edge offsets, so moving one edge means
 * moving its partner too.
 */
using System.Numerics;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The room: floor, walkable grid, walls with their neon, the lobby's dance floor and the lights.</summary>
public sealed partial class ClubSceneBuilder
{
    private void BuildRoom()
    {
        BuildFloor();
        BuildNavigation();
        BuildWalls();
        BuildFrontRail();
        BuildDanceFloor();
        BuildLights();
    }

    private void BuildFloor()
    {
        // The extra 1 gives the floor a margin of 0.5 past each wall line. The slab is 0.2 thick
        // and centred at -0.1, which puts its top at height 0.
        float width = (T.HalfWidth * 2f) + 1f;
        float depth = T.FrontZ - T.BackZ + 1f;
        var floor = Obj("Floor", null, new Vector3(0f, -0.1f, (T.FrontZ + T.BackZ) * 0.5f));
        Shape(floor, LookShape.Box, new Vector3(width, 0.2f, depth), T.FloorColor);
        // Starts at FrontZ + 0.5, exactly where the main floor ends, so the slabs meet without
        // overlapping.
        var lounge = Obj("Lounge floor", null, new Vector3(0f, -0.1f, T.FrontZ + 0.5f + (T.LoungeDepth * 0.5f)));
        Shape(lounge, LookShape.Box, new Vector3(width, 0.2f, T.LoungeDepth), T.LoungeColor);
        for (int i = 0; i < 3; i++)
        {
            // The three lines land 2, 4.4 and 6.8 past FrontZ, with the neon dimmed to 0.5, 0.38
            // and 0.26.
            float z = T.FrontZ + 2f + (i * 2.4f);
            Prop("Lounge line " + i, null, new Vector3(0f, 0.01f, z), LookShape.Box, new Vector3(width - 2f, 0.02f, 0.06f), Dim(T.RailNeon, 0.5f - (i * 0.12f)), 0.6f);
        }
        // The near edge meets the main floor at HalfWidth + 0.5, and the top sits 0.02 lower than
        // the floor's.
        var street = Obj("Street", null, new Vector3(T.HalfWidth + (T.OutsideDepth * 0.5f) + 0.5f, -0.12f, T.DoorCenter.Z));
        Shape(street, LookShape.Box, new Vector3(T.OutsideDepth, 0.2f, T.DoorGap + 3f), new Color(24, 20, 30));
    }

    /// <summary>The floor customers and dancers walk on, reaching out through the entrance to the spawn point.</summary>
    private void BuildNavigation()
    {
        // One rectangle spans the lounge wing, the club and the strip outside the entrance; only
        // obstacles divide it.
        scene.Navigation.CreateFloor(new Vector2(T.LoungeFarX - 0.5f, T.BackZ - 0.5f),
            new Vector2(T.HalfWidth + T.OutsideDepth + 0.5f, T.FrontZ + 0.5f), T.NavCellSize);
    }

    private void BuildWalls()
    {
        float h = T.WallHeight;
        float t = T.WallThickness;
        // Shifted back by half its thickness so the inner face lies on BackZ; the added 2t closes
        // both corners.
        Wall("Back wall", new Vector3(0f, h * 0.5f, T.BackZ - (t * 0.5f)), new Vector3((T.HalfWidth * 2f) + (t * 2f), h, t), T.BackNeon);
        BuildRightWallWithLoungeDoor(h, t);

        // The entrance wall has a gap for the door.
        float gapFront = T.DoorCenter.Z + (T.DoorGap * 0.5f);
        // The two wall pieces run from BackZ to gapBack and from gapFront to FrontZ, so the gap
        // must lie strictly between those ends or a piece gets a size of zero or less.
        float gapBack = T.DoorCenter.Z - (T.DoorGap * 0.5f);
        float x = T.HalfWidth + (t * 0.5f);
        Wall("Left wall back", new Vector3(x, h * 0.5f, (T.BackZ + gapBack) * 0.5f), new Vector3(t, h, gapBack - T.BackZ), T.LeftNeon);
        Wall("Left wall front", new Vector3(x, h * 0.5f, (gapFront + T.FrontZ) * 0.5f), new Vector3(t, h, T.FrontZ - gapFront), T.LeftNeon);
        // Not solid, because its footprint covers the doorway and an obstacle there would cut the
        // customers' route.
        Wall("Door lintel", new Vector3(x, h - 0.5f, T.DoorCenter.Z), new Vector3(t, 1f, T.DoorGap), T.LeftNeon, solid: false);

        // Customers may walk out through the door; the player may not.
        var rope = Obj("Entrance rope", null, T.DoorCenter + new Vector3(t + 0.3f, 0.6f, 0f));
        // Solid without an Obstacle call: that is what lets navigation pass while the player is
        // stopped.
        Solid(rope, new Vector3(0.3f, 1.2f, T.DoorGap));
    }

    private void Wall(string name, Vector3 center, Vector3 size, Color neon, bool solid = true)
    {
        var wall = Obj(name, null, center);
        Shape(wall, LookShape.Box, size, T.WallColor, style: "wall", accent: neon);
        if (!solid) return;
        Solid(wall, size);
        // Obstacles take half extents on x and z, while Shape and Solid take full sizes.
        Obstacle(wall, new Vector2(size.X * 0.5f, size.Z * 0.5f));
    }

    /// <summary>A low neon rail along the open front, low enough not to hide the player from the camera.</summary>
    private void BuildFrontRail()
    {
        var size = new Vector3((T.HalfWidth * 2f) + 1f, T.FrontRailHeight, 0.25f);
        var rail = Obj("Front rail", null, new Vector3(0f, T.FrontRailHeight * 0.5f, T.FrontZ + 0.2f));
        Shape(rail, LookShape.Box, size, T.WallColor, style: "wall", accent: T.RailNeon);
        // The solid body is 1.5 taller than the drawn rail, so the rail can look low and still
        // hold the player back.
        Solid(rail, size + new Vector3(0f, 1.5f, 0f));
        Obstacle(rail, new Vector2(size.X * 0.5f, size.Z * 0.5f));
    }

    private void BuildDanceFloor()
    {
        var floor = Obj("Dance floor", null, T.DanceFloorCenter);
        Shape(floor, LookShape.Box, T.DanceFloorTiles, Color.White, style: "dance-floor");
    }

    private void BuildLights()
    {
        Light("Lobby light", null, new Vector3(0f, 4.5f, 3f), new Color(255, 200, 230), 14f);
        Light("Entrance light", null, T.DoorCenter + new Vector3(-2f, 3.5f, 0f), T.LeftNeon, 9f);
        Light("Bar light", null, T.BarCenter + new Vector3(2f, 3.5f, -1f), T.BarNeon, 8f);
        Light("Dressing light", null, T.DressingRoomCenter + new Vector3(0f, 3.5f, 1.5f), new Color(255, 230, 200), 8f);
    }
}
