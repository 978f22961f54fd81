/*
 * Turns one environment's JSON into a LevelFile through a chain of small checked getters. Read
 * limits the file size and loads the text, Parse builds the JSON document, and a Reader made for
 * that one parse walks it. Step sizes, floors and bridges come first, because the finish height is
 * worked out from them and the spots are placed on the floors and the finish. Getters carry a path
 * such as bridges[2].steps next to the element, and that path becomes the field in the error. The
 * first failed check throws, so one read reports a single problem.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brickway.Engine.Rendering;

namespace Brickway.Game.Content.Levels;

/// <summary>
/// Reads and checks an environment's data file. Any missing or malformed field, and any geometry that does not fit
/// together (a bridge that does not meet the floor above it, a spot off its floor), stops the read with a
/// <see cref="LevelFileException"/> naming the file and the field, so a map is never half built.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// The floor list, the theme's floor colours, the box table and the range of a bridge's start
    /// floor all follow this count. Index FloorCount - 1 is the top floor, whose bridges lead to
    /// the finish.
    /// </summary>
    public const int FloorCount = 3;
    public const int DifficultySteps = 3;

    // What a file may ask for at most, so that no file can hang the game or fill its memory: the shipped levels use
    // a fraction of each (a 21 by 17 floor, 22 steps, 16 box spots, 9 bridges, 14 decorations).
    public const long MaxFileBytes = 1 << 20;
    public const float MaxCoordinate = 1000f;
    public const float MaxFloorSide = 200f;
    public const float MaxStepSize = 10f;
    public const int MaxSteps = 200;
    public const int MaxBridges = 32;
    /// <summary>
    /// Applies to one list at a time: the starts, the podium and the spots of each box entry are
    /// counted separately.
    /// </summary>
    public const int MaxSpots = 200;
    public const int MaxPillars = 64;
    public const int MaxDecor = 1000;
    /// <summary>
    /// Slack, in level units, for comparing a bridge's end with the floor it meets. Float rounding
    /// means that steps times rise need not hit the floor's height exactly.
    /// </summary>
    private const float Tolerance = 0.02f;

    public static LevelFile Read(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            // The length is asked for before the text is loaded, so an oversized file is turned
            // away without being read. Exactly 1,048,576 bytes still passes. For a missing file,
            // Length throws a FileNotFoundException, which is an IOException and is caught below.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                // Leaves the try block unchanged: the catch filter takes only IOException and
                // UnauthorizedAccessException, and LevelFileException derives directly from
                // Exception.
                throw new LevelFileException(file, string.Empty, $"is {length:N0} bytes; a level file holds at most {MaxFileBytes:N0}");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(file, string.Empty, $"cannot be read ({ex.Message})");
        }

        return Parse(file, text);
    }

    /// <summary>
    /// Works on text alone, with the file name used only in messages. The size limit is applied in
    /// Read, not here.
    /// </summary>
    public static LevelFile Parse(string file, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new LevelFileException(file, string.Empty, $"is not valid JSON ({ex.Message})");
        }

        // The document's elements are unusable once it is disposed, so the level must be complete
        // before this block ends. That holds because LevelFile keeps strings, numbers and colours,
        // and no JsonElement.
        using (doc)
        {
            var r = new Reader(file);
            return r.Level(doc.RootElement);
        }
    }

    private sealed class Reader
    {
        private readonly string file;

        public Reader(string file) => this.file = file;

        /// <summary>
        /// The order matters: floors and bridges give the finish height, and the podium needs the
        /// finish. Reordering these reads also changes which problem is reported first.
        /// </summary>
        public LevelFile Level(JsonElement root)
        {
            // The optional fields call TryGetProperty directly on the root, which throws
            // InvalidOperationException on anything but an object, so the kind is settled here.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(string.Empty, "must hold a JSON object");
            }

            float rise = StepSize(root, "stepRise");
            float run = StepSize(root, "stepRun");
            float width = StepSize(root, "stepWidth");
            JsonElement floorsEl = Array(root, "floors");
            if (floorsEl.GetArrayLength() != FloorCount)
            {
                throw Fail("floors", $"must list exactly {FloorCount} floors");
            }

            var floors = new List<FloorArea>();
            int fi = 0;
            foreach (JsonElement f in floorsEl.EnumerateArray())
            {
                // The height is an argument and so is read before the sides: an entry that is not
                // an object is reported as a missing floors[0].y.
                floors.Add(Area(f, $"floors[{fi}]", Number(f, "y", $"floors[{fi}].y")));
                fi++;
            }

            var bridges = new List<BridgePlan>();
            int bi = 0;
            foreach (JsonElement b in Capped(Array(root, "bridges"), "bridges", MaxBridges).EnumerateArray())
            {
                string at = $"bridges[{bi}]";
                int from = Whole(b, "from", at + ".from", 0, FloorCount - 1);
                int steps = Whole(b, "steps", at + ".steps", 1, MaxSteps);
                float x = Number(b, "x", at + ".x");
                bridges.Add(new BridgePlan(from, x, steps));
                bi++;
            }

            // The finish lies where the top floor's bridges arrive.
            float finishY = floors[FloorCount - 1].Y + (FirstSteps(bridges, FloorCount - 1) * rise);
            // Only the sides are read from the file; a y given for the finish is ignored. With the
            // top floor at 6, a rise of 0.3 and 10 steps in the first top bridge, the platform
            // lies at 9.
            FloorArea finish = Area(Object(root, "finish", "finish"), "finish", finishY);
            // Runs after the finish is built because top bridges are measured against it. Without
            // a top bridge the finish height above was simply the top floor's own, and this call
            // then rejects the file.
            CheckBridges(floors, finish, bridges, rise, run, width);

            List<Vector3> starts = Spots(Array(root, "starts"), "starts", floors[0]);
            if (starts.Count < 6)
            {
                throw Fail("starts", "must give at least 6 start spots");
            }

            List<Vector3> podium = Spots(Array(root, "podium"), "podium", finish);
            if (podium.Count < 3)
            {
                throw Fail("podium", "must give at least 3 spots");
            }

            // The remaining fields are read in the order written here, so a misplaced bridge is
            // reported before a missing name.
            return new LevelFile
            {
                Name = Text(root, "name", "name"),
                Theme = Theme(Object(root, "theme", "theme")),
                WaterY = Coordinate(root, "waterY", "waterY"),
                StepRise = rise,
                StepRun = run,
                StepWidth = width,
                KerbHeight = Kerb(root),
                Floors = floors,
                Finish = finish,
                Bridges = bridges,
                Starts = starts,
                Podium = podium,
                Boxes = Boxes(Array(root, "boxes"), floors),
                Pillars = Pillars(root, floors),
                Decor = Decor(root),
            };
        }

        /// <summary>
        /// Gives the step count of the first listed bridge leaving the floor. The 0 for "no bridge"
        /// cannot be mistaken for a real count, since step counts are read with a minimum of 1.
        /// </summary>
        private static int FirstSteps(List<BridgePlan> bridges, int from)
        {
            foreach (BridgePlan b in bridges)
            {
                if (b.From == from)
                {
                    return b.Steps;
                }
            }

            return 0;
        }

        /// <summary>
        /// Checks that each floor has a way up, then that each bridge meets its upper floor in
        /// height, in z and in x. Bridges climb towards larger z, from the lower floor's MaxZ to
        /// the upper floor's MinZ.
        /// </summary>
        private void CheckBridges(List<FloorArea> floors, FloorArea finish, List<BridgePlan> bridges, float rise, float run, float width)
        {
            for (int f = 0; f < FloorCount; f++)
            {
                if (FirstSteps(bridges, f) == 0)
                {
                    throw Fail("bridges", $"must hold at least one bridge from floor {f}");
                }
            }

            for (int i = 0; i < bridges.Count; i++)
            {
                BridgePlan b = bridges[i];
                FloorArea below = floors[b.From];
                FloorArea above = b.From + 1 < FloorCount ? floors[b.From + 1] : finish;
                string at = $"bridges[{i}]";
                // For the finish, whose height came from the first top bridge, this makes the
                // other top bridges agree with it: with a rise of 0.3, a 12-step bridge beside a
                // 10-step one misses by 0.6 and fails.
                if (MathF.Abs(below.Y + (b.Steps * rise) - above.Y) > Tolerance)
                {
                    throw Fail(at + ".steps", $"{b.Steps} steps of {rise} rise to {below.Y + (b.Steps * rise):0.##}, but the floor above is at {above.Y:0.##}");
                }

                // With the lower floor ending at z 8, 10 steps of 0.5 end at 13, so the upper
                // floor must start between 12.98 and 13.02.
                if (MathF.Abs(below.MaxZ + (b.Steps * run) - above.MinZ) > Tolerance)
                {
                    throw Fail(at + ".steps", $"{b.Steps} steps of {run} run end at z {below.MaxZ + (b.Steps * run):0.##}, but the floor above starts at z {above.MinZ:0.##}");
                }

                // X is the bridge's middle, and its full width must lie in the x range both floors
                // share. For floors from -10 to 10 and from -6 to 8 and a width of 2, x may run
                // from -5.02 to 7.02, tolerance included.
                float half = width / 2f;
                if (b.X - half < MathF.Max(below.MinX, above.MinX) - Tolerance || b.X + half > MathF.Min(below.MaxX, above.MaxX) + Tolerance)
                {
                    throw Fail(at + ".x", $"a bridge at x {b.X} does not fit between the floors it joins");
                }
            }
        }

        /// <summary>
        /// Builds the table of difficulty step, then floor, then spots. The outer list needs no cap
        /// of its own: there are only 3 by 3 pairs and repeats are refused, so a tenth entry always
        /// fails.
        /// </summary>
        private Dictionary<int, IReadOnlyDictionary<int, IReadOnlyList<Vector3>>> Boxes(JsonElement list, List<FloorArea> floors)
        {
            var result = new Dictionary<int, Dictionary<int, IReadOnlyList<Vector3>>>();
            int i = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                string at = $"boxes[{i}]";
                int diff = Whole(e, "diff", at + ".diff", 0, DifficultySteps - 1);
                int floor = Whole(e, "floor", at + ".floor", 0, FloorCount - 1);
                if (!result.TryGetValue(diff, out Dictionary<int, IReadOnlyList<Vector3>>? byFloor))
                {
                    byFloor = new Dictionary<int, IReadOnlyList<Vector3>>();
                    result[diff] = byFloor;
                }

                if (byFloor.ContainsKey(floor))
                {
                    throw Fail(at, $"repeats difficulty step {diff}, floor {floor}");
                }

                byFloor[floor] = Spots(Array(e, "spots", at + ".spots"), at + ".spots", floors[floor]);
                i++;
            }

            // Demands all nine pairs, so a lookup by valid step and floor finds a list, even if an
            // empty one.
            for (int d = 0; d < DifficultySteps; d++)
            {
                for (int f = 0; f < FloorCount; f++)
                {
                    if (!result.TryGetValue(d, out Dictionary<int, IReadOnlyList<Vector3>>? byFloor) || !byFloor.ContainsKey(f))
                    {
                        throw Fail("boxes", $"has no entry for difficulty step {d}, floor {f} (give an empty spot list for a floor without boxes)");
                    }
                }
            }

            // IReadOnlyDictionary is invariant in its value type, so the outer dictionary cannot
            // be returned as it is. Only the outer level is copied; the inner dictionaries are the
            // same objects.
            var frozen = new Dictionary<int, IReadOnlyDictionary<int, IReadOnlyList<Vector3>>>();
            foreach (KeyValuePair<int, Dictionary<int, IReadOnlyList<Vector3>>> pair in result)
            {
                frozen[pair.Key] = pair.Value;
            }

            return frozen;
        }

        /// <summary>
        /// Both ends of a pillar's path are checked against the same floor and take its height, and
        /// its time must be above 0.
        /// </summary>
        private List<PillarPlan> Pillars(JsonElement root, List<FloorArea> floors)
        {
            var result = new List<PillarPlan>();
            // Leaving the field out gives an empty list, but a null value counts as present and
            // fails as "must be a list".
            if (!root.TryGetProperty("pillars", out JsonElement list))
            {
                return result;
            }

            int i = 0;
            foreach (JsonElement e in Capped(ArrayValue(list, "pillars"), "pillars", MaxPillars).EnumerateArray())
            {
                string at = $"pillars[{i}]";
                int floor = Whole(e, "floor", at + ".floor", 0, FloorCount - 1);
                Vector3 from = Spot(Property(e, "from", at + ".from"), at + ".from", floors[floor]);
                Vector3 to = Spot(Property(e, "to", at + ".to"), at + ".to", floors[floor]);
                result.Add(new PillarPlan(floor, from, to, Positive(e, "time", at + ".time")));
                i++;
            }

            return result;
        }

        /// <summary>
        /// Decorations give their own height and are held only to the coordinate limit, not to a
        /// floor, so they may stand beside the course. The kind is accepted as any non-empty text.
        /// </summary>
        private List<DecorPlan> Decor(JsonElement root)
        {
            var result = new List<DecorPlan>();
            if (!root.TryGetProperty("decor", out JsonElement list))
            {
                return result;
            }

            int i = 0;
            foreach (JsonElement e in Capped(ArrayValue(list, "decor"), "decor", MaxDecor).EnumerateArray())
            {
                string at = $"decor[{i}]";
                var p = new Vector3(Coordinate(e, "x", at + ".x"), Coordinate(e, "y", at + ".y"), Coordinate(e, "z", at + ".z"));
                result.Add(new DecorPlan(Text(e, "kind", at + ".kind"), p, Scale(e, at + ".scale")));
                i++;
            }

            return result;
        }

        /// <summary>
        /// Floor colours are converted before they are counted, so a malformed colour is reported
        /// ahead of a wrong number of colours.
        /// </summary>
        private LevelTheme Theme(JsonElement t)
        {
            JsonElement floorsEl = Array(t, "floor", "theme.floor");
            var floorColors = new List<Color>();
            int i = 0;
            foreach (JsonElement c in floorsEl.EnumerateArray())
            {
                floorColors.Add(ColorValue(c, $"theme.floor[{i}]"));
                i++;
            }

            if (floorColors.Count != FloorCount)
            {
                throw Fail("theme.floor", $"must give {FloorCount} colours, one per floor");
            }

            // Three fields are optional. The glow is on only for a literal true, and any other
            // value quietly means off. The fan and loose brick colours fall back to a default when
            // absent, but fail like the others when present and malformed.
            return new LevelTheme
            {
                Sky = ColorOf(t, "sky"),
                Fog = ColorOf(t, "fog"),
                Water = ColorOf(t, "water"),
                WaterGlows = t.TryGetProperty("waterGlows", out JsonElement glow) && glow.ValueKind == JsonValueKind.True,
                Fan = t.TryGetProperty("fan", out _) ? ColorOf(t, "fan") : Color.White,
                LooseBrick = t.TryGetProperty("looseBrick", out _) ? ColorOf(t, "looseBrick") : Palette.Slots[0],
                Floor = floorColors,
                Edge = ColorOf(t, "edge"),
                Rail = ColorOf(t, "rail"),
                Box = ColorOf(t, "box"),
                BoxBand = ColorOf(t, "boxBand"),
                Pillar = ColorOf(t, "pillar"),
                Finish = ColorOf(t, "finish"),
                Decor = ColorOf(t, "decor"),
                Trunk = ColorOf(t, "trunk"),
                Ambient = ColorOf(t, "ambient"),
            };
        }

        private Color ColorOf(JsonElement t, string name) => ColorValue(Property(t, name, "theme." + name), "theme." + name);

        private Color ColorValue(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw Fail(at, "must be a colour such as \"#7BC950\"");
            }

            try
            {
                // GetString cannot give null here because the kind was checked above. A
                // FormatException is turned into a LevelFileException so that it carries the
                // field's path.
                return Color.FromHex(e.GetString()!);
            }
            catch (FormatException ex)
            {
                throw Fail(at, ex.Message);
            }
        }

        /// <summary>
        /// Builds a floor or the finish. The height comes in as a parameter because floors read it
        /// from the file while the finish has it worked out.
        /// </summary>
        private FloorArea Area(JsonElement e, string at, float y)
        {
            float minX = Coordinate(e, "minX", at + ".minX");
            float maxX = Coordinate(e, "maxX", at + ".maxX");
            float minZ = Coordinate(e, "minZ", at + ".minZ");
            float maxZ = Coordinate(e, "maxZ", at + ".maxZ");
            // Also catches swapped bounds: minX 10 with maxX 2 gives -8, which is below 4.
            if (maxX - minX < 4f || maxZ - minZ < 4f)
            {
                throw Fail(at, "must be at least 4 by 4 units");
            }

            if (maxX - minX > MaxFloorSide || maxZ - minZ > MaxFloorSide)
            {
                throw Fail(at, $"must be at most {MaxFloorSide} by {MaxFloorSide} units");
            }

            // The step limits alone do not bound the finish: 200 steps of 10 would rise 2000
            // units.
            if (MathF.Abs(y) > MaxCoordinate)
            {
                throw Fail(at + ".y", $"must lie within {MaxCoordinate} units of the centre");
            }

            return new FloorArea(y, minX, maxX, minZ, maxZ);
        }

        private List<Vector3> Spots(JsonElement list, string at, FloorArea on)
        {
            var result = new List<Vector3>();
            int i = 0;
            foreach (JsonElement e in Capped(list, at, MaxSpots).EnumerateArray())
            {
                result.Add(Spot(e, $"{at}[{i}]", on));
                i++;
            }

            return result;
        }

        /// <summary>
        /// Reads an [x, z] pair and takes the height from the given floor. A spot exactly on the
        /// floor's edge is accepted.
        /// </summary>
        private Vector3 Spot(JsonElement e, string at, FloorArea on)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 ||
                !e[0].TryGetSingle(out float x) || !e[1].TryGetSingle(out float z))
            {
                throw Fail(at, "must be a spot [x, z]");
            }

            if (x < on.MinX || x > on.MaxX || z < on.MinZ || z > on.MaxZ)
            {
                throw Fail(at, $"[{x.ToString(CultureInfo.InvariantCulture)}, {z.ToString(CultureInfo.InvariantCulture)}] lies off its floor");
            }

            return new Vector3(x, on.Y, z);
        }

        /// <summary>
        /// The base of the named getters. A parent that is not an object is reported as the field
        /// missing, while a null value passes here and is refused by the caller's own kind check.
        /// </summary>
        private JsonElement Property(JsonElement e, string name, string at)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out JsonElement value))
            {
                throw Fail(at, "is missing");
            }

            return value;
        }

        private JsonElement Object(JsonElement e, string name, string at)
        {
            JsonElement v = Property(e, name, at);
            return v.ValueKind == JsonValueKind.Object ? v : throw Fail(at, "must be an object");
        }

        private JsonElement Array(JsonElement e, string name, string? at = null) => ArrayValue(Property(e, name, at ?? name), at ?? name);

        private JsonElement ArrayValue(JsonElement v, string at) => v.ValueKind == JsonValueKind.Array ? v : throw Fail(at, "must be a list");

        private float Number(JsonElement e, string name, string at)
        {
            JsonElement v = Property(e, name, at);
            // The kind is tested first because TryGetSingle throws on an element that is not a
            // number. A value beyond the float range, such as 1e60, can parse as infinity, which
            // IsFinite turns away.
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Fail(at, "must be a number");
        }

        private float Coordinate(JsonElement e, string name, string at)
        {
            float v = Number(e, name, at);
            return MathF.Abs(v) <= MaxCoordinate ? v : throw Fail(at, $"must lie within {MaxCoordinate} units of the centre");
        }

        /// <summary>The optional kerb height: absent is none; 0 to 2 units.</summary>
        private float Kerb(JsonElement root)
        {
            if (!root.TryGetProperty("kerb", out _))
            {
                return 0f;
            }

            float v = Number(root, "kerb", "kerb");
            return v is >= 0f and <= 2f ? v : throw Fail("kerb", "must be from 0 to 2");
        }

        /// <summary>
        /// Shares its upper limit with the floor side, so changing MaxFloorSide changes the largest
        /// decoration too.
        /// </summary>
        private float Scale(JsonElement e, string at)
        {
            float v = Positive(e, "scale", at);
            return v <= MaxFloorSide ? v : throw Fail(at, $"must be at most {MaxFloorSide}");
        }

        private float StepSize(JsonElement e, string name)
        {
            float v = Positive(e, name);
            return v <= MaxStepSize ? v : throw Fail(name, $"must be at most {MaxStepSize}");
        }

        /// <summary>
        /// Expects an element already known to be a list, since GetArrayLength throws on other
        /// kinds. It is called before the loop, so an overlong list fails before its entries are
        /// read.
        /// </summary>
        private JsonElement Capped(JsonElement list, string at, int max) =>
            list.GetArrayLength() <= max ? list : throw Fail(at, $"lists {list.GetArrayLength()} entries; at most {max} are allowed");

        private float Positive(JsonElement e, string name, string? at = null)
        {
            float v = Number(e, name, at ?? name);
            return v > 0f ? v : throw Fail(at ?? name, "must be greater than 0");
        }

        /// <summary>
        /// Both bounds are included, which lets callers use the result as a floor index. A fraction
        /// such as 2.5 fails rather than being rounded.
        /// </summary>
        private int Whole(JsonElement e, string name, string at, int min, int max)
        {
            JsonElement v = Property(e, name, at);
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max
                ? i
                : throw Fail(at, $"must be a whole number from {min} to {max}");
        }

        private string Text(JsonElement e, string name, string at)
        {
            JsonElement v = Property(e, name, at);
            return v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString()! : throw Fail(at, "must be a non-empty text");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside a conditional expression. An empty field means the file as a whole, and the
        /// message then leaves the field out.
        /// </summary>
        private LevelFileException Fail(string field, string problem) => new(file, field, problem);
    }
}
