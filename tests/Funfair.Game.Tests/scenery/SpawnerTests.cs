/*
 * Checks the character spawner and the component that chases a target. Spawner sets up inactive
 * templates with numbered tags, and Copies finds the active objects that were spawned from them.
 * The tests run simulated time in coarse steps and examine the copies for their template,
 * controller, place, angle and timing. Because spawning is random, they check ranges and complete
 * sets of templates rather than exact sequences.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.scenery;

public class SpawnerTests
{
    /// <summary>
    /// Marks a template with its index. The number is carried over to the copies, which is how a
    /// spawned character is traced back to its template.
    /// </summary>
    sealed class TemplateId : Behaviour
    {
        public int Id;
    }

    static (SPAWNER spawner, SceneObject[] templates, AnimatorController own) Spawner(int count)
    {
        var own = new AnimatorController("own");
        var holder = new SceneObject("templates");
        // The inactive holder keeps the templates out of Copies, which counts only objects active
        // in the hierarchy.
        holder.SetActive(false);
        var templates = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            templates[i] = new SceneObject("character " + i, holder);
            // The templates start with the same controller, so a test can tell which of them the
            // spawner left unchanged.
            templates[i].AddComponent<Animator>().Controller = own;
            templates[i].AddComponent<TemplateId>().Id = i;
        }
        var s = new SceneObject("spawner").AddComponent<SPAWNER>();
        // A quarter turn makes the spawner's right point along -z, so an offset along the world's
        // x instead would be noticed.
        s.Transform.SetPositionAndRotation(new Vector3(5, 0, -3), Maths.FromEuler(0, 90, 0));
        s.characters = templates;
        s.F_anim = new AnimatorController("F");
        s.M_anim = new AnimatorController("M");
        s.deviation = 20f;
        return (s, templates, own);
    }

    static List<TemplateId> Copies() => SceneObject.FindAll<TemplateId>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();

    [Theory]
    [InlineData(10, "FFFFF-MMM-", 9)]
    [InlineData(1, "-", 1)]
    public void The_spawner_shares_out_its_controllers_and_never_spawns_the_last_of_several_templates(int count, string controllers, int spawnable)
    {
        using var rt = HeadlessRuntime.Start();
        SPAWNER s = null!;
        SceneObject[] templates = null!;
        AnimatorController own = null!;
        rt.Build(() => (s, templates, own) = Spawner(count));
        rt.Step(0.25f);
        var given = string.Concat(templates.Select(t =>
        {
            var c = t.GetComponent<Animator>()!.Controller;
            // Any unexpected controller becomes "?", which fails the comparison and shows the
            // position of the template concerned.
            return c == s.F_anim ? 'F' : c == s.M_anim ? 'M' : c == own ? '-' : '?';
        }));
        Assert.Equal(controllers, given);

        rt.Run(400f, 0.25f);
        var copies = Copies();
        // With gaps of 1 to 3 s, 400 s give between about 133 and 400 characters; the lower bound
        // leaves a little room for frame rounding.
        Assert.InRange(copies.Count, 130, 400);
        var ids = copies.Select(c => c.Id).Distinct().Order().ToList();
        // Both directions count: no template beyond the spawnable ones may appear, and none of
        // those may be missing. With ten templates the indices must be exactly 0 to 8.
        Assert.Equal(Enumerable.Range(0, spawnable), ids);
        foreach (var c in copies)
        {
            Assert.Null(c.Transform.Parent);
            // Within a metre to the side of the spawner (its right is south here) and turned at most 20° away.
            var offset = c.Transform.Position - s.Transform.Position;
            Assert.True(MathF.Abs(offset.X) < 1e-4f && MathF.Abs(offset.Z) <= 1.0001f, $"spawned at {offset}");
            Assert.InRange(Maths.Angle(c.Transform.Rotation, s.Transform.Rotation), 0f, 20.01f);
            // Copies carry the controllers given to their templates.
            Assert.Same(templates[c.Id].GetComponent<Animator>()!.Controller, c.GetComponent<Animator>()!.Controller);
        }
    }

    [Fact]
    public void The_first_character_comes_on_the_second_frame_and_the_next_after_1_to_3_seconds()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() => Spawner(3));
        rt.Step(0.1f);
        Assert.Empty(Copies());
        rt.Step(0.1f);
        Assert.Single(Copies());
        var spawnTimes = new List<float>();
        int last = 1;
        // Covers 120 s in frames of 0.1 s. A time is noted when the number of copies changes, so
        // the gaps are known only to within a frame.
        for (int f = 0; f < 1200; f++)
        {
            rt.Step(0.1f);
            int n = Copies().Count;
            if (n != last) { spawnTimes.Add(f * 0.1f); last = n; }
        }
        // Pairs a spawn time with the one after it. The wait after the very first character is not
        // included, as its time was not recorded.
        var gaps = spawnTimes.Zip(spawnTimes.Skip(1), (a, b) => b - a).ToList();
        // The upper bound allows 3 s plus two frames and a little rounding.
        Assert.All(gaps, g => Assert.InRange(g, 0.99f, 3.21f));
        // These two demand a real spread, so a fixed delay of, say, 2 s would fail although it
        // lies within the range.
        Assert.Contains(gaps, g => g < 1.5f);
        Assert.Contains(gaps, g => g > 2.5f);
    }

    [Fact]
    public void A_chaser_follows_its_moving_target()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject dog = null!, ball = null!;
        rt.Build(() =>
        {
            var ground = new SceneObject("ground");
            // The box is 1 m thick, so its top lies at y = 0, where the dog and the ball stand.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(8, 0, 0);
            dog = new SceneObject("dog");
            dog.AddComponent<NavAgent>().Speed = 3f;
            dog.AddComponent<SampleNavMesh>().Target = ball.Transform;
        });
        // At 3 m/s the 8 m to the ball take about 2.7 s. The second run covers about 17.2 m in
        // about 5.7 s, so both allow time to spare.
        rt.Run(6f);
        Assert.True(Vector3.Distance(dog.Transform.Position, ball.Transform.Position) < 1f, $"dog at {dog.Transform.Position}");
        ball.Transform.Position = new Vector3(-6, 0, 10);
        rt.Run(8f);
        Assert.True(Vector3.Distance(dog.Transform.Position, ball.Transform.Position) < 1f, $"dog at {dog.Transform.Position}");
        Assert.Same(dog.GetComponent<NavAgent>(), dog.GetComponent<SampleNavMesh>()!.Agent);
    }
}
