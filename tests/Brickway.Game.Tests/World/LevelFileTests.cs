/*
 * Checks the level files against the layout the race needs and against what the reader refuses.
 * Some tests read the five environment files as they are; others take level 1's JSON, change one
 * field in memory through Set and expect LevelFileReader.Parse to throw a LevelFileException that
 * names the file and the field. Each such case parses the file afresh, so an edit reaches neither
 * another case nor the disk. The remaining tests cover files that fail as a whole: too large,
 * missing or not JSON.
 */
using System.Text.Json.Nodes;
using Brickway.Game.Content;
using Brickway.Game.Content.Levels;

namespace Brickway.Game.Tests.World;

public class LevelFileTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_environment_file_reads_and_fits_together(int environment)
    {
        LevelFile level = LevelFileReader.Read(GameAssets.LevelFile(environment));

        // Floors are listed from the bottom up and the finish lies above the last; equal heights
        // fail too.
        Assert.True(level.Floors[0].Y < level.Floors[1].Y && level.Floors[1].Y < level.Floors[2].Y && level.Floors[2].Y < level.Finish.Y);
        // Along Z each floor must end before the next begins, so no floor lies over another.
        Assert.True(level.Floors[0].MaxZ < level.Floors[1].MinZ && level.Floors[1].MaxZ < level.Floors[2].MinZ);
        for (int floor = 0; floor < 3; floor++)
        {
            int count = level.Bridges.Count(b => b.From == floor);
            // Both bounds count: the lower two floors need 3 or 4 bridges, the top one 2 to 4.
            Assert.InRange(count, floor == 2 ? 2 : 3, 4);
            // Tighter than the reader's own limit of 1 to 200 steps, so a file can load and still
            // fail here.
            Assert.All(level.Bridges.Where(b => b.From == floor), b => Assert.InRange(b.Steps, 12, 22));
        }

        Assert.True(level.Starts.Count >= 6);
        Assert.True(level.Podium.Count >= 3);
        for (int diff = 0; diff < 3; diff++)
        {
            Assert.True(level.Boxes[diff][0].Count > 0);
            // Index 2 is the hardest step and sets the floor for the others: the bottom floor may
            // not offer fewer boxes at 0 or 1 than at 2.
            Assert.True(level.Boxes[diff][0].Count >= level.Boxes[2][0].Count);
        }

        Assert.NotEmpty(level.Pillars);
    }

    /// <summary>
    /// Facing up the course as they start, no runner stands in another's fan (its reach with no bricks, at the wider
    /// near opening), none closer than 1.5 units to a side, and the player's spot (the first) is not the outermost.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Runners_start_out_of_each_other_s_reach_and_the_player_not_on_the_outermost_spot(int environment)
    {
        LevelFile level = LevelFileReader.Read(GameAssets.LevelFile(environment));
        IReadOnlyList<System.Numerics.Vector3> starts = level.Starts;
        FloorArea floor = level.Floors[0];
        foreach (System.Numerics.Vector3 a in starts)
        {
            Assert.InRange(a.X, floor.MinX + 1.5f, floor.MaxX - 1.5f);
            foreach (System.Numerics.Vector3 b in starts)
            {
                float dx = b.X - a.X;
                float dz = b.Z - a.Z;
                // A zero offset is the runner met in its own list; at distance 0 it would count as
                // within reach of itself.
                if (dx == 0f && dz == 0f)
                {
                    continue;
                }

                // Bearing from the runner's right (0°) through straight ahead (90°) to its left (180°).
                float bearing = MathF.Atan2(dz, dx) * 180f / MathF.PI;
                // A spot straight ahead (dx 0, dz 4) gives 90, one ahead and to the right (3, 3)
                // gives 45, and one behind (0, -4) gives -90.
                bool inOpening = bearing is >= Game.Agents.FOVMeshCreator.NearRightBearing and <= Game.Agents.FOVMeshCreator.NearLeftBearing;
                // Taking off half a unit stretches the reach: a spot counts as inside up to
                // BaseRadius + 0.5 away.
                bool inRadius = MathF.Sqrt((dx * dx) + (dz * dz)) - 0.5f <= Game.Agents.FOVMeshCreator.BaseRadius;
                Assert.False(inOpening && inRadius, $"{b} starts in the reach of {a}");
            }
        }

        // Sideways distance is measured from X = 0, and one spot farther out than the player's, on
        // either side, is enough.
        Assert.Contains(starts, s => MathF.Abs(s.X) > MathF.Abs(starts[0].X));
    }

    /// <summary>
    /// A null value removes the field. The field edited need not be the one reported: raising floor
    /// 1 to 4.5 is reported at the bridge, whose 14 steps of 0.3 reach only 4.2.
    /// </summary>
    [Theory]
    [InlineData("floors", null, "level1.json: field 'floors' is missing")]
    [InlineData("floors[1].y", "4.5", "level1.json: field 'bridges[0].steps' 14 steps of 0.3 rise to 4.2, but the floor above is at 4.5")]
    [InlineData("bridges[0].x", "8.5", "level1.json: field 'bridges[0].x'")]
    [InlineData("starts[2]", "[0, -5]", "level1.json: field 'starts[2]' [0, -5] lies off its floor")]
    [InlineData("theme.water", "\"blue\"", "level1.json: field 'theme.water'")]
    [InlineData("boxes[4].floor", "7", "level1.json: field 'boxes[4].floor' must be a whole number from 0 to 2")]
    [InlineData("stepRise", "0", "level1.json: field 'stepRise' must be greater than 0")]
    public void A_malformed_file_names_the_file_and_the_field(string path, string? value, string expected)
    {
        JsonNode doc = JsonNode.Parse(File.ReadAllText(GameAssets.LevelFile(1)))!;
        Set(doc, path, value is null ? null : JsonNode.Parse(value));

        LevelFileException ex = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("level1.json", doc.ToJsonString()));
        // Only the start is compared, because some rows give no more than the file and field.
        Assert.StartsWith(expected, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// List cases go one past the cap (201 spots, 33 bridges) to pin the exact limit. The -900 edge
    /// is within 1000 units of the centre, so it passes that rule and is caught by the floor size
    /// rule instead.
    /// </summary>
    public static TheoryData<string, string, string> OverTheCaps => new()
    {
        { "floors[0].maxX", "5000", "level1.json: field 'floors[0].maxX' must lie within 1000 units of the centre" },
        { "floors[2].minX", "-900", "level1.json: field 'floors[2]' must be at most 200 by 200 units" },
        { "bridges[0].steps", "1000000", "level1.json: field 'bridges[0].steps' must be a whole number from 1 to 200" },
        { "stepWidth", "1e30", "level1.json: field 'stepWidth' must be at most 10" },
        { "boxes[0].spots", "[" + string.Join(",", Enumerable.Repeat("[0, 5]", 201)) + "]", "level1.json: field 'boxes[0].spots' lists 201 entries; at most 200 are allowed" },
        { "bridges", "[" + string.Join(",", Enumerable.Repeat("{\"from\": 0, \"steps\": 14, \"x\": 0}", 33)) + "]", "level1.json: field 'bridges' lists 33 entries; at most 32 are allowed" },
        { "decor[0].scale", "1e9", "level1.json: field 'decor[0].scale' must be at most 200" },
    };

    [Theory]
    [MemberData(nameof(OverTheCaps))]
    public void A_file_cannot_ask_for_more_than_the_game_can_build(string path, string value, string expected)
    {
        JsonNode doc = JsonNode.Parse(File.ReadAllText(GameAssets.LevelFile(1)))!;
        Set(doc, path, JsonNode.Parse(value));

        LevelFileException ex = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("level1.json", doc.ToJsonString()));
        // The whole message is compared here, so a changed limit shows up as a failure.
        Assert.Equal(expected, ex.Message);
    }

    [Fact]
    public void A_file_too_large_is_refused_before_it_is_read()
    {
        string path = Path.Combine(Path.GetTempPath(), $"bw-level-{Guid.NewGuid():N}.json");
        try
        {
            // File.Create opens the file unshared, so the stream must be closed before Read can
            // open the path.
            using (var stream = File.Create(path))
            {
                // Sets the size, one byte over the limit, without writing any content. The file
                // holds no JSON, so the size message can only come from a check made before
                // parsing.
                stream.SetLength(LevelFileReader.MaxFileBytes + 1);
            }

            LevelFileException ex = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(path));
            Assert.Equal($"{Path.GetFileName(path)}: is 1,048,577 bytes; a level file holds at most 1,048,576", ex.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_or_broken_file_says_which_file()
    {
        // The message starts with the bare file name although a full path was passed in.
        Assert.StartsWith("nowhere.json: cannot be read", Assert.Throws<LevelFileException>(() => LevelFileReader.Read("/nonexistent/nowhere.json")).Message, StringComparison.Ordinal);
        Assert.StartsWith("x.json: is not valid JSON", Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("x.json", "{\"floors\":")).Message, StringComparison.Ordinal);
    }

    /// <summary>Sets (or, with none, removes) the value at a path such as "floors[1].y".</summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        // Walks one dotted part at a time. For "boxes[4].floor" the first part moves to element 4
        // of boxes, and the last part sets floor on it.
        string[] parts = path.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            string name = bracket < 0 ? part : part[..bracket];
            bool last = i == parts.Length - 1;
            if (bracket < 0)
            {
                if (last)
                {
                    if (value is null)
                    {
                        // Removing the key differs from storing null, which would leave the field
                        // present with a null value.
                        node.AsObject().Remove(name);
                    }
                    else
                    {
                        node[name] = value;
                    }

                    return;
                }

                node = node[name]!;
                continue;
            }

            // Takes the text between the brackets, so "floors[1]" gives 1. The closing bracket
            // must end the part, so a part carries one index at most.
            int index = int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
            if (last)
            {
                // Within an array a null value is stored as JSON null; the element is not removed.
                node[name]![index] = value;
                return;
            }

            node = node[name]![index]!;
        }
    }
}
