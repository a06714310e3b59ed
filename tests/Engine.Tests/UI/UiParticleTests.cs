/*
 * Checks that a particle system placed under a canvas is simulated in canvas reference units and
 * comes out in the UI draw list as screen pixels. AddEffect builds a predictable emitter; the
 * tests then step the scene and read the result back through the draw list or the live particles.
 * Canvas y points up and draw list y points down, so expected heights are flipped before they are
 * compared. Particles are born during a step, so a test has to step before it looks for them.
 */
using System.Numerics;
using Huedasher.Testing;

namespace Huedasher.Engine.Tests;

/// <summary>Particle effects placed under a canvas: simulated in its reference units and drawn by the UI, not the world.</summary>
public class UiParticleTests
{
    /// <summary>
    /// Hides an id in the red channel, so id 3 becomes red 0.3. The draw order check multiplies by
    /// 10 and rounds, because tenths are not exact in a float.
    /// </summary>
    private static Color Tag(int id) => new(id / 10f, 0, 0);

    /// <summary>A still burst of <paramref name="count"/> dots of <paramref name="size"/> units at the emitter.</summary>
    private static ParticleSystem AddEffect(Component parent, string name, Vector2 position, int count = 3, float size = 40f,
        ParticleSimulationSpace space = ParticleSimulationSpace.Local)
    {
        // A rectangle of zero size has its centre and corners at one point, so the position passed
        // in is exactly where the dots are born.
        var rect = parent.AddRect(name, position: position, size: Vector2.Zero);
        // The object stays inactive while the settings are written, so the system first goes live
        // with its burst and lifetimes in place.
        rect.GameObject.SetActive(false);
        var ps = rect.GameObject.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Looping = false;
        ps.Shape = ParticleShape.Point;
        // Equal minimum and maximum take the randomness out of speed, lifetime and size. With zero
        // speed a dot stays at the emitter, and ten seconds outlasts the frames these tests step.
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        ps.StartSizeMin = ps.StartSizeMax = size;
        ps.StartColor = new Color(0.2f, 0.9f, 1f, 0.8f);
        ps.SimulationSpace = space;
        ps.AddBurst(0f, count);
        rect.GameObject.SetActive(true);
        return ps;
    }

    [Fact]
    public void An_effect_under_a_canvas_draws_its_particles_on_the_screen_in_hierarchy_order()
    {
        // Half the reference size: one reference unit is half a pixel.
        var scene = UiKit.NewScene(540, 960);
        var canvas = scene.AddCanvas();
        var panel = canvas.AddImage("Back", Vector2.Zero, new Vector2(1080, 1920), Tag(1));
        // The group's 0.5 multiplies the effect's own alpha of 0.8, which gives the 0.4 asserted
        // for the dots.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fx = AddEffect(panel, "Fx", new Vector2(200f, -300f));
        fx.GameObject.AddComponent<Image>().Color = Tag(2);
        fx.AddImage("Child", Vector2.Zero, new Vector2(10, 10), Tag(3));
        panel.AddImage("Front", Vector2.Zero, new Vector2(10, 10), Tag(4));
        // This system has no canvas above it. If its five particles leaked into the UI list, the
        // exact sequence of kinds below would fail.
        var world = scene.CreateObject("WorldFx").AddComponent<ParticleSystem>();
        world.AddBurst(0f, 5);
        scene.Step();

        Assert.Same(canvas, fx.Canvas);
        Assert.Null(world.Canvas);
        var list = scene.DrawList();
        // The object's own graphic, its particles, then its children and the later siblings; nothing of the world.
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.Rect, UiDrawKind.Particle, UiDrawKind.Particle, UiDrawKind.Particle, UiDrawKind.Rect, UiDrawKind.Rect },
            list.Select(c => c.Kind));
        Assert.Equal(new[] { 1, 2, 3, 4 }, list.Where(c => c.Kind == UiDrawKind.Rect).Select(c => (int)MathF.Round(c.Color.R * 10)));
        foreach (var dot in list.Where(c => c.Kind == UiDrawKind.Particle))
        {
            // Canvas point (740, 660) of 1080×1920, y up: pixel (370, 630) with y down; 40 units are 20 pixels.
            Assert.Equal(new Vector2(370f, 630f), dot.Pivot);
            Assert.Equal(new Vector2(20f, 20f), dot.Size);
            // Position is the top left corner: the pivot (370, 630) less half of the 20 pixel
            // size.
            Assert.Equal(new Vector2(360f, 620f), dot.Position);
            Assert.Equal(0.4f, dot.Color.A, 4);
        }
    }

    /// <summary>
    /// The group sits at the canvas centre (540, 960), and the effect moves from 100 to 200 units
    /// beside it. Local dots end at 540 + 200 = 740, world dots stay at 540 + 100 = 640. At a group
    /// scale of 0.5 a local dot lands at 540 + 200 × 0.5 = 640 and its size halves to 20.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 1f, 740f, 40f)]
    [InlineData(ParticleSimulationSpace.World, 1f, 640f, 40f)]
    [InlineData(ParticleSimulationSpace.Local, 0.5f, 640f, 20f)]
    public void Particles_follow_their_rectangle_as_set_by_the_simulation_space(ParticleSimulationSpace space, float groupScale, float expectedX, float expectedSize)
    {
        var scene = UiKit.NewScene();
        var canvas = scene.AddCanvas();
        var group = canvas.AddRect("Group", size: new Vector2(600, 600));
        group.Transform.LocalScale = new Vector3(groupScale, groupScale, 1f);
        var fx = AddEffect(group, "Fx", new Vector2(100f, 0f), count: 2, space: space);
        // The burst has to be born before the rectangle moves; otherwise both spaces would give
        // the same position.
        scene.Step();
        // The rectangle moves on by 100 units; local particles ride along, world ones stay where they were born.
        fx.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200f, 0f);
        scene.Step();

        Assert.Equal(2, fx.Alive.Length);
        foreach (var p in fx.Alive)
        {
            Assert.Equal(expectedX, p.Position.X, 3);
            Assert.Equal(960f, p.Position.Y, 3);
        }
        var dots = scene.DrawList().Where(c => c.Kind == UiDrawKind.Particle).ToList();
        Assert.Equal(2, dots.Count);
        Assert.All(dots, d => Assert.Equal(new Vector2(expectedX, 960f), d.Pivot));
        Assert.All(dots, d => Assert.Equal(expectedSize, d.Size.X, 3));
    }

    [Fact]
    public void A_sphere_burst_on_the_canvas_spreads_in_reference_units_around_its_rectangle()
    {
        var scene = UiKit.NewScene();
        var fx = AddEffect(scene.AddCanvas(), "Fx", new Vector2(-300f, 500f), count: 20);
        fx.Shape = ParticleShape.Sphere;
        fx.Radius = 30f;
        fx.StartSpeedMin = fx.StartSpeedMax = 600f;
        // Played again after the new shape, radius and speed are set, with no frame stepped in
        // between, so the burst uses them. The exact count of 20 below also shows that it is
        // emitted once.
        fx.Play();
        scene.Step(16);

        // A quarter second at 600 units a second: a ring up to 180 units out around (240, 1460), on the screen.
        var centre = new Vector2(240f, 1920f - 1460f);
        var dots = scene.DrawList().Where(c => c.Kind == UiDrawKind.Particle).ToList();
        Assert.Equal(20, dots.Count);
        // Sixteen frames of travel are 160 units, plus the radius of 30. The limit allows one
        // frame more: 30 + 170 + 0.1 = 200.1.
        Assert.All(dots, d => Assert.InRange(Vector2.Distance(d.Pivot, centre), 0f, 30f + 600f * 17f / 60f + 0.1f));
        // A dot that had not moved would lie within the radius of 30, so a distance over 60 proves
        // real travel.
        Assert.Contains(dots, d => Vector2.Distance(d.Pivot, centre) > 60f);
    }

    [Fact]
    public void A_looping_effect_on_the_canvas_simulates_and_draws_without_allocating_once_warm()
    {
        var scene = UiKit.NewScene(720, 1280);
        var fx = AddEffect(scene.AddCanvas().AddRect("Panel", size: new Vector2(600, 600)), "Twinkles", Vector2.Zero, count: 0);
        fx.Looping = true;
        fx.EmissionRate = 30f;
        fx.Shape = ParticleShape.Box;
        fx.BoxSize = new Vector3(500f, 200f, 0f);
        // At 30 births a second and a life of 0.8 seconds about 24 dots are alive at once, which
        // is below the cap of 40 and inside the range checked at the end.
        fx.StartLifetimeMin = fx.StartLifetimeMax = 0.8f;
        fx.MaxParticles = 40;
        fx.Play();
        // Created once with ample room, so the list itself has no need to grow during the measured
        // frames.
        var draw = new List<UiDrawCommand>(256);
        void Frames()
        {
            for (int frame = 0; frame < 100; frame++)
            {
                scene.Step();
                scene.Ui.BuildDrawList(draw);
            }
        }
        // The first hundred frames let buffers reach their size and the code get compiled; the
        // same work is then measured. A hundred frames last twice the particle lifetime, so births
        // and deaths happen in both rounds.
        Frames();
        long allocated = Allocations.During(Frames);
        // Guards against a hollow pass: zero allocations mean something only if dots were drawn.
        // The upper limit also shows that each build replaces the list's content rather than
        // adding to it.
        Assert.InRange(draw.Count(c => c.Kind == UiDrawKind.Particle), 15, 40);
        Assert.Equal(0, allocated);
    }
}
