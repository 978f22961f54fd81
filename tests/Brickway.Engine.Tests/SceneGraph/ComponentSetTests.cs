/*
 * Checks that the registry of enabled components behaves like a plain list: joining puts a
 * component at the end, leaving keeps the order of the rest, and changing the set during a walk
 * makes the walk fail. The first test mirrors random changes in an ordinary list and compares
 * count, walk and index against it, while the second covers the failing walk.
 */
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.SceneGraph;

public class ComponentSetTests
{
    [Fact]
    public void Renderers_keep_the_order_they_were_enabled_in_through_heavy_churn()
    {
        var world = new TestWorld();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 120; i++)
        {
            renderers.Add(world.Add<MeshRenderer>("r" + i));
        }

        // What a list that removes in place and appends at the end would hold.
        var expected = new List<MeshRenderer>(renderers);
        ComponentSet<MeshRenderer> set = world.Runtime.Registry<MeshRenderer>();
        // A fixed seed repeats the same sequence of changes, so a failure can be reproduced.
        var random = new Random(7);
        for (int step = 0; step < 600; step++)
        {
            MeshRenderer r = renderers[random.Next(renderers.Count)];
            bool enable = !r.Enabled;

            // Whole runs of leavers, so the holes pile up past the point where they are closed up on their own.
            int run = step % 50 < 10 ? 8 : 1;
            // In the first ten of every fifty steps, eight neighbours are switched at once, and
            // otherwise just one. The index wraps around at the end of the list.
            for (int k = 0; k < run; k++)
            {
                MeshRenderer each = renderers[(renderers.IndexOf(r) + k) % renderers.Count];
                // Neighbours already in the wanted state are skipped. Adding them to the expected
                // list again would give it duplicates that the set does not have.
                if (each.Enabled != enable)
                {
                    each.Enabled = enable;
                    if (enable)
                    {
                        expected.Add(each);
                    }
                    else
                    {
                        expected.Remove(each);
                    }
                }
            }

            Assert.Equal(expected.Count, set.Count);
            if (step % 7 == 0)
            {
                var walked = new List<MeshRenderer>();
                foreach (MeshRenderer m in set)
                {
                    walked.Add(m);
                }

                Assert.Equal(expected, walked);
            }

            if (step % 11 == 0 && expected.Count > 0)
            {
                int at = random.Next(expected.Count);
                // Indexing must count live members only, so that holes left by leavers do not
                // shift the result.
                Assert.Same(expected[at], set[at]);
            }
        }

        world.Runtime.Shutdown();
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void A_walk_fails_when_the_set_changes_under_it_as_a_list_walk_does()
    {
        var world = new TestWorld();
        MeshRenderer a = world.Add<MeshRenderer>("a");
        world.Add<MeshRenderer>("b");
        ComponentSet<MeshRenderer> set = world.Runtime.Registry<MeshRenderer>();

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (MeshRenderer r in set)
            {
                // The first pass takes a out of the set, and the walk must then throw when it goes
                // on to the next member.
                a.Enabled = false;
            }
        });

        // Enabled again, a joins behind b instead of returning to its old place.
        a.Enabled = true;
        Assert.Equal(new[] { "b", "a" }, ToNames(set));
    }

    private static List<string> ToNames(ComponentSet<MeshRenderer> set)
    {
        var names = new List<string>();
        foreach (MeshRenderer r in set)
        {
            names.Add(r.Name);
        }

        return names;
    }
}
