/*
 * Assembles the scene objects of one stage when the template's delegate runs Build on a root
 * object. Build creates the Track, Obstacles and Items groups, lays floors and curbs along the
 * whole track, then walks the pieces once, choosing one builder method per kind and placing that
 * piece's items. Each obstacle method goes through Obstacle, which puts an object at the piece's
 * start, so everything inside it is measured from there, while items and floors use track
 * coordinates. Glass and grill share DeadArea and Pit for the hole beneath them. Meshes, materials
 * and effects come from the StagePalette passed down through the calls, and the class itself holds
 * nothing but constants.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// Turns a <see cref="StageLayout"/> into a field template: a track along +z from the field's origin,
/// floor top at y = 0, with its obstacles under "Obstacles" and its items under "Items", in track order.
/// </summary>
public static class StageBuilder
{
    /// <summary>
    /// Floors, obstacles and pits take their size across the track from this one value, so widening
    /// the track in StageReader widens them all together.
    /// </summary>
    private const float Width = StageReader.TrackHalfWidth * 2;
    private const float HalfWidth = StageReader.TrackHalfWidth;
    /// <summary>
    /// Slabs reach from y = 0 down to -0.5, and Pit starts its walls at that same depth, so a
    /// change here moves both.
    /// </summary>
    private const float FloorThickness = 0.5f;
    /// <summary>
    /// Height of the shaft walls, and also the base for the trigger's level in DeadArea: a deeper
    /// pit means a longer fall before the trigger is reached.
    /// </summary>
    private const float PitDepth = 3f;
    private const float ItemHeight = 0.55f;

    /// <summary>
    /// Seconds a door the slime went through waits before its bars fade. The camera follows from
    /// behind, so a passed door stands between it and the character; the bars begin to clear at once
    /// and are gone before the character meets an obstacle on the shortest floor behind them.
    /// </summary>
    public const float PassedDoorFadeDelay = 0f;

    /// <summary>
    /// The delegate captures the layout and palette by reference, so neither should be changed
    /// while the template can still be used to build a field.
    /// </summary>
    public static Template CreateTemplate(string name, StageLayout layout, StagePalette palette) =>
        new(name, root => Build(root, layout, palette));

    private static void Build(SceneObject root, StageLayout layout, StagePalette palette)
    {
        // FieldManager looks for this component on the template's root and throws when it is
        // absent, so it has to be added here and not on a child.
        var field = root.AddComponent<FieldController>();
        var track = new SceneObject("Track", root.Transform);
        field.obstaclesTr = new SceneObject("Obstacles", root.Transform).Transform;
        field.itemsTr = new SceneObject("Items", root.Transform).Transform;

        BuildFloors(track.Transform, layout, palette);
        BuildCurbs(track.Transform, layout.Length, palette);
        for (var i = 0; i < layout.Pieces.Count; i++)
        {
            var piece = layout.Pieces[i];
            // Kinds with no arm give null: such a piece is plain floor, already covered by
            // BuildFloors, and only its items are placed. The cast on the first arm gives the
            // switch a common type, which the separate controller classes and null would not
            // provide.
            var obstacle = piece.Kind switch
            {
                TrackPieceKind.Wall => (ObstacleControllerBase)Wall(field.obstaclesTr, piece, palette),
                TrackPieceKind.Glass => Glass(field.obstaclesTr, piece, palette, i + 1),
                TrackPieceKind.Grill => Grill(field.obstaclesTr, piece, palette),
                TrackPieceKind.Water => Water(field.obstaclesTr, piece, palette),
                TrackPieceKind.Door => Door(field.obstaclesTr, piece, palette),
                TrackPieceKind.Goal => Goal(field.obstaclesTr, piece, palette),
                _ => null,
            };
            if (obstacle != null)
            {
                // The range is relative to the obstacle, whose origin is at the piece's StartZ: a
                // piece from z = 12 to z = 15 gets 0 and 3, not 12 and 15.
                obstacle.nearZ = 0;
                obstacle.farZ = piece.Length;
            }
            // Runs for plain floor as well as for obstacles, so it must stay outside the null
            // check above.
            foreach (var item in piece.Items) Item(field.itemsTr, item, palette);
        }
    }

    /// <summary>Solid stretches become floor slabs, one for each run of pieces the character walks on; holes and water make their own floor.</summary>
    private static void BuildFloors(Transform track, StageLayout layout, StagePalette palette)
    {
        var slabs = 0;
        // A negative start means no run is open. This works because the track begins at z = 0, so
        // a real start is never below zero.
        var start = -1f;
        foreach (var piece in layout.Pieces)
        {
            // Walls, doors and the goal count as solid, so the slab continues beneath them. A new
            // kind of hole has to be named here, or a slab will close it.
            var solid = piece.Kind is not (TrackPieceKind.Glass or TrackPieceKind.Grill or TrackPieceKind.Water);
            if (solid && start < 0) start = piece.StartZ;
            if (solid) continue;
            // A hole ends the open run. With floor from 0 to 10, glass to 13 and floor to 20, this
            // makes a slab from 0 to 10 and the last line one from 13 to 20. Two holes in a row,
            // or one at the very start, find no open run and add no slab.
            if (start >= 0) Slab(track, slabs++, start, piece.StartZ, palette);
            start = -1;
        }
        // No hole follows the last run to close it, so it is closed here at the end of the track.
        if (start >= 0) Slab(track, slabs, start, layout.Length, palette);
    }

    private static void Slab(Transform track, int index, float from, float to, StagePalette palette)
    {
        var length = to - from;
        // The box is placed by its centre, so half the thickness down puts its top at y = 0. The
        // index counts slabs, not pieces, so the two floor colours alternate from one hole to the
        // next.
        var slab = palette.Box($"Floor {index + 1}", track, new Vector3(0, -FloorThickness / 2, from + length / 2),
            new Vector3(Width, FloorThickness, length), index % 2 == 0 ? palette.FloorA : palette.FloorB);
        slab.AddComponent<BoxCollider>();
        // the slime leaves splats on the floor where it bounces off a wall
        var canvas = slab.AddComponent<PaintCanvas>();
        // 96 texels cover the width and the length gets the same density: a slab twice as long as
        // it is wide gets 192. Beyond about 21 widths the cap of 2048 applies and the marks'
        // texels become longer than they are wide.
        canvas.SetResolution(96, Math.Clamp((int)(96 * length / Width), 16, 2048));
    }

    private static void BuildCurbs(Transform track, float length, StagePalette palette)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Half of the 0.24 width is added to the offset, so the inner face lies exactly on the
            // track's edge. The curb spans y = -0.25 to 0.41 and also runs beside holes.
            var curb = palette.Box(side < 0 ? "Left curb" : "Right curb", track,
                new Vector3(side * (HalfWidth + 0.12f), 0.08f, length / 2), new Vector3(0.24f, 0.66f, length), palette.Curb);
            curb.AddComponent<BoxCollider>();
        }
    }

    /// <summary>
    /// Makes the object and controller that every obstacle method starts from. Because the object
    /// is moved to StartZ, callers place their parts from z = 0 to the piece's length.
    /// </summary>
    private static T Obstacle<T>(Transform parent, TrackPiece piece, string name) where T : ObstacleControllerBase, new()
    {
        var o = new SceneObject($"{name} at {piece.StartZ:0.#}", parent);
        o.Transform.LocalPosition = new Vector3(0, 0, piece.StartZ);
        return o.AddComponent<T>();
    }

    private static WallObstacleController Wall(Transform parent, TrackPiece piece, StagePalette palette)
    {
        const int rows = 5, columns = 5;
        const float height = 2f, gap = 0.02f, plate = 0.1f;
        var wall = Obstacle<WallObstacleController>(parent, piece, "Wall");
        // the solid face of the wall; the bricks behind it only show it breaking
        var face = wall.SceneObject.AddComponent<BoxCollider>();
        face.Center = new Vector3(0, height / 2, plate / 2);
        face.Size = new Vector3(Width, height, plate);
        wall.collider = face;
        wall.crashPower = 1.2f;

        var bricks = new SceneObject("Bricks", wall.Transform).Transform;
        var parts = new List<Transform>();
        // What the face plate and the gap behind it leave for the bricks. Together those take
        // 0.12, so a wall piece must be longer than that for the bricks to have any depth.
        var depth = piece.Length - plate - gap;
        var brickHeight = height / rows;
        var brickWidth = Width / columns;
        for (var row = 0; row < rows; row++)
        {
            // every other row is laid half a brick over, with half bricks at the ends
            var offset = row % 2 == 0 ? 0 : brickWidth / 2;
            var x = -HalfWidth;
            var column = 0;
            // The tolerance absorbs rounding error from adding up widths; without it a row could
            // end in an extra brick of almost no width.
            while (x < HalfWidth - 1e-3f)
            {
                // Odd rows open with a half brick, and the minimum trims their last one to the
                // other half. Even rows therefore hold 5 bricks and odd rows 6, which makes 27 in
                // the wall.
                var w = column == 0 && offset > 0 ? offset : MathF.Min(brickWidth, HalfWidth - x);
                var centre = new Vector3(x + w / 2, row * brickHeight + brickHeight / 2 + gap, plate + gap + depth / 2);
                var brick = palette.Box($"Brick {row + 1}.{column + 1}", bricks, centre,
                    new Vector3(w - gap, brickHeight - gap, depth), palette.Bricks[(row * 7 + column * 3) % palette.Bricks.Length]);
                // loose bricks carry no collider: debris piling up against the next door would wall the track in again
                var body = brick.AddComponent<Rigidbody>();
                body.Mass = 0.25f;
                // Having no colliders, the bricks would drop through the floor if gravity acted on
                // them, so it is turned off and they hang in their rows.
                body.UseGravity = false;
                parts.Add(brick.Transform);
                x += w;
                column++;
            }
        }
        wall.partsTrs = [.. parts];
        wall.effectObj = Effect(wall.Transform, palette.WallDust, new Vector3(0, 1, 0));
        return wall;
    }

    private static FloorGlassObstacleController Glass(Transform parent, TrackPiece piece, StagePalette palette, int seed)
    {
        var glass = Obstacle<FloorGlassObstacleController>(parent, piece, "Glass floor");
        var length = piece.Length;
        var pane = palette.Box("Pane", glass.Transform, new Vector3(0, -0.05f, length / 2), new Vector3(Width, 0.1f, length), palette.Glass);
        // The pane is what carries the character until it gives way. It spans y = -0.1 to 0, so
        // its top is level with the slabs on either side.
        glass.collider = pane.AddComponent<BoxCollider>();
        glass.orgObj = pane;
        glass.inkCanvas = pane.AddComponent<PaintCanvas>();
        // Finer than the floor's canvas, with 128 texels across, but capped sooner, at 8 widths of
        // length.
        glass.inkCanvas.SetResolution(128, Math.Clamp((int)(128 * length / Width), 16, 1024));
        glass.brush = new PaintBrush
        {
            Shape = BrushShape.Stamp,
            StampTexture = palette.CrackStamp,
            Size = 1.1f,
            Color = new Color(0.12f, 0.24f, 0.4f, 0.95f),
            RandomRotation = true,
            RandomSeed = (uint)seed,
        };
        glass.shardSeed = seed;

        var shards = new SceneObject("Shards", glass.Transform);
        var parts = new List<Transform>();
        // The seed is the piece's place in the track counted from 1, so a stage gets the same
        // shards each time it is built. Each shard takes three draws in the order x, y, z; adding
        // a draw or swapping the loops changes every later shard.
        var random = new Random(seed);
        const int across = 4;
        // Aims at rows about 0.6 long and then stretches them to fill the pane: a length of 3
        // gives 5 rows, so 20 shards. Very short panes still get 2 rows.
        var along = Math.Max(2, (int)MathF.Round(length / 0.6f));
        for (var i = 0; i < across; i++)
            for (var j = 0; j < along; j++)
            {
                var centre = new Vector3(-HalfWidth + (i + 0.5f) * Width / across, -0.05f, (j + 0.5f) * length / along);
                var shard = palette.Box($"Shard {i + 1}.{j + 1}", shards.Transform, centre,
                    new Vector3(Width / across - 0.05f, 0.08f, length / along - 0.05f), palette.Shard);
                // Shards may turn up to 25 degrees about the upright axis but tilt only 8, so they
                // still read as a flat pane.
                shard.Transform.LocalEulerAngles = new Vector3(Jitter(random, 8), Jitter(random, 25), Jitter(random, 8));
                // falling debris needs no collider: it drops through the hole with the character
                shard.AddComponent<Rigidbody>();
                parts.Add(shard.Transform);
            }
        glass.partsParentObj = shards;
        glass.partsTrs = [.. parts];
        glass.deadAreaCollider = DeadArea(glass.Transform, length);
        Pit(glass.Transform, length, palette);
        return glass;
    }

    private static FloorGrillObstacleController Grill(Transform parent, TrackPiece piece, StagePalette palette)
    {
        var grill = Obstacle<FloorGrillObstacleController>(parent, piece, "Floor grill");
        var length = piece.Length;
        var bars = new MeshCombiner();
        // Rounding down keeps the bars at least 0.22 apart once the length allows two or more: a
        // length of 2 gives 9 bars about 0.222 apart, each 0.09 thick.
        var count = Math.Max(2, (int)(length / 0.22f));
        for (var i = 0; i < count; i++)
            bars.Add(palette.Cube, new Vector3(0, -0.05f, (i + 0.5f) * length / count), new Vector3(Width, 0.1f, 0.09f));
        // Three lengthwise rails tie the bars together. Their tops are at y = -0.02, slightly
        // below the bars' tops at 0.
        foreach (var x in new[] { -HalfWidth + 0.05f, 0f, HalfWidth - 0.05f })
            bars.Add(palette.Cube, new Vector3(x, -0.08f, length / 2), new Vector3(0.1f, 0.12f, length));
        var surface = palette.Shape("Bars", grill.Transform, Vector3.Zero, bars.Build("Grill bars"), palette.GrillBar);
        // One box stands for all the bars, so nothing catches in the gaps. Shape leaves the object
        // unscaled, hence the full size is written out here, unlike the colliders on objects made
        // by Box.
        var solid = surface.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, -0.05f, length / 2);
        solid.Size = new Vector3(Width, 0.1f, length);
        grill.collider = solid;
        grill.effectTemplate = palette.GrillDrip;
        grill.deadAreaCollider = DeadArea(grill.Transform, length);
        Pit(grill.Transform, length, palette);
        return grill;
    }

    private static FloorWaterObstacleController Water(Transform parent, TrackPiece piece, StagePalette palette)
    {
        var water = Obstacle<FloorWaterObstacleController>(parent, piece, "Water");
        var length = piece.Length;
        // the character wades at floor level: the surface it stands on is flush with the track
        var surface = palette.Box("Surface", water.Transform, new Vector3(0, -0.03f, length / 2), new Vector3(Width, 0.1f, length), palette.Water);
        // The surface itself is solid and there is neither a dead area nor a pit, so the character
        // cannot fall here. The bed and basin edges below are only visible, without colliders.
        water.collider = surface.AddComponent<BoxCollider>();
        palette.Box("Bed", water.Transform, new Vector3(0, -0.55f, length / 2), new Vector3(Width, 0.3f, length), palette.WaterBed);
        foreach (var z in new[] { 0.05f, length - 0.05f })
            palette.Box("Basin edge", water.Transform, new Vector3(0, -0.3f, z), new Vector3(Width, 0.5f, 0.1f), palette.FloorB);
        water.effectTemplate = palette.WaterSplash;
        return water;
    }

    private static DoorGrillObstacleController Door(Transform parent, TrackPiece piece, StagePalette palette)
    {
        const float height = 2.2f;
        var door = Obstacle<DoorGrillObstacleController>(parent, piece, "Door grill");
        var length = piece.Length;
        var solid = door.SceneObject.AddComponent<BoxCollider>();
        // The collider fills the whole length of the piece, whereas the bars stand in a single
        // plane at its middle.
        solid.Center = new Vector3(0, height / 2, length / 2);
        solid.Size = new Vector3(Width, height, length);
        door.collider = solid;

        var bars = new MeshCombiner();
        // The cylinder is 1 high so that the y scale of each placement below sets the bar's height
        // directly.
        var barMesh = Primitives.Cylinder(0.05f, 1f, 10);
        const int count = 9;
        for (var i = 0; i < count; i++)
            bars.Add(barMesh, new Vector3(-HalfWidth + (i + 0.5f) * Width / count, height / 2, length / 2), new Vector3(1, height, 1));
        foreach (var y in new[] { 0.1f, height / 2, height - 0.1f })
            bars.Add(palette.Cube, new Vector3(0, y, length / 2), new Vector3(Width, 0.08f, 0.08f));
        var shape = palette.Shape("Bars", door.Transform, Vector3.Zero, bars.Build("Door bars"), palette.DoorBar);
        // Bars and cross rails are merged into one mesh, so the controller has just this one
        // renderer to fade. The posts are separate objects and stay as they are. Shape adds the
        // renderer, so the lookup cannot give null.
        door.meshRenderer = shape.GetComponent<MeshRenderer>()!;
        door.semiTransparentMaterial = palette.DoorBarFading;
        door.fadeOutDelay = PassedDoorFadeDelay;
        foreach (var side in new[] { -1f, 1f })
            palette.Box("Post", door.Transform, new Vector3(side * (HalfWidth + 0.12f), height / 2 + 0.1f, length / 2), new Vector3(0.24f, height + 0.2f, length + 0.1f), palette.GrillBar);
        door.effectObj = Effect(door.Transform, palette.DoorSplash, new Vector3(0, 0.8f, length));
        return door;
    }

    private static GoalObstacleController Goal(Transform parent, TrackPiece piece, StagePalette palette)
    {
        const float height = 2.6f, line = 1.5f;
        var goal = Obstacle<GoalObstacleController>(parent, piece, "Goal");
        var solid = goal.SceneObject.AddComponent<BoxCollider>();
        // The arch and its collider stand a fixed 1.5 past the start of the goal piece, however
        // long that piece is.
        solid.Center = new Vector3(0, height / 2, line);
        solid.Size = new Vector3(Width, height, 0.2f);
        goal.collider = solid;
        foreach (var side in new[] { -1f, 1f })
            palette.Box("Pillar", goal.Transform, new Vector3(side * (HalfWidth + 0.15f), height / 2, line), new Vector3(0.3f, height, 0.3f), palette.Gold);
        // The beam starts at the pillars' top, y = 2.6, and reaches 0.05 beyond their outer faces
        // on each side.
        palette.Box("Beam", goal.Transform, new Vector3(0, height + 0.15f, line), new Vector3(Width + 0.7f, 0.3f, 0.34f), palette.Gold);
        // A thin box from y = 0 to 0.01: its top lies just above the slab, so the two surfaces do
        // not flicker against each other.
        palette.Box("Finish line", goal.Transform, new Vector3(0, 0.005f, line), new Vector3(Width, 0.01f, 0.5f), palette.FinishLine);
        goal.resultEffectObj = Effect(goal.Transform, palette.GoalConfetti, new Vector3(0, height, line));
        return goal;
    }

    private static void Item(Transform parent, StageItem item, StagePalette palette)
    {
        // Any material other than slime takes the metal branch below.
        var slime = item.Material == MaterialType.Slime;
        var o = new SceneObject(slime ? "Slime item" : "Metal item", parent);
        o.Transform.LocalPosition = new Vector3(item.X, ItemHeight, item.Z);
        var controller = o.AddComponent<ItemController>();
        controller.materialType = item.Material;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.45f;
        trigger.IsTrigger = true;
        controller.collider = trigger;
        // The look is a child of the object with the trigger, so turning or moving it through
        // itemTr leaves the pickup area where it is.
        var visual = new SceneObject("Visual", o.Transform);
        if (slime)
        {
            // The blob's wobble is made of blend shapes, which need a skinned renderer; the bolt
            // has none and uses a plain one. The two deform speeds match the blob's two shapes in
            // number.
            var renderer = visual.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = palette.SlimeBlob;
            renderer.SharedMaterial = palette.SlimeItem;
            controller.meshRenderer = renderer;
            controller.deformSpeed = [190f, 260f];
            controller.deformPower = 0.7f;
            controller.rotationSpeed = 2f;
            controller.getEffectTemplate = palette.SlimeSparkle;
        }
        else
        {
            visual.AddComponent<MeshFilter>().Mesh = palette.Bolt;
            visual.AddComponent<MeshRenderer>().SharedMaterial = palette.MetalItem;
            visual.Transform.LocalEulerAngles = new Vector3(20, 30, 0);
            controller.getEffectTemplate = palette.MetalSparkle;
        }
        controller.itemTr = visual.Transform;
    }

    /// <summary>The trigger under a hole that ends the stage as a fall.</summary>
    private static Collider DeadArea(Transform obstacle, float length)
    {
        var area = new SceneObject("Dead area", obstacle);
        // The trigger spans y = -3 to -2, inside the shaft. It is 1 wider and 0.5 longer than the
        // hole, so a body falling close to an edge still touches it.
        area.Transform.LocalPosition = new Vector3(0, -PitDepth + 0.5f, length / 2);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(Width + 1, 1, length + 0.5f);
        trigger.IsTrigger = true;
        return trigger;
    }

    /// <summary>Dark walls of the shaft under a hole; open in the middle so the character drops through.</summary>
    private static void Pit(Transform obstacle, float length, StagePalette palette)
    {
        // The shaft begins at the underside of the floor slabs, so its walls span y = -0.5 to
        // -3.5. Sides and ends lie just inside the hole's outline and have no colliders.
        var y = -FloorThickness - PitDepth / 2;
        foreach (var side in new[] { -1f, 1f })
            palette.Box("Pit side", obstacle, new Vector3(side * (HalfWidth - 0.05f), y, length / 2), new Vector3(0.1f, PitDepth, length), palette.Pit);
        foreach (var z in new[] { 0.05f, length - 0.05f })
            palette.Box("Pit end", obstacle, new Vector3(0, y, z), new Vector3(Width, PitDepth, 0.1f), palette.Pit);
    }

    private static SceneObject Effect(Transform parent, Func<Transform, SceneObject> build, Vector3 position)
    {
        // The builders take only a parent, so the place inside the obstacle is set afterwards.
        var effect = build(parent);
        effect.Transform.LocalPosition = position;
        return effect;
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -degrees to +degrees: with 8 degrees, a draw of 0.75 gives 4.
    /// </summary>
    private static float Jitter(Random random, float degrees) => ((float)random.NextDouble() * 2 - 1) * degrees;
}
