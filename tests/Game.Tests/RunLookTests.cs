/*
 * Checks what a run looks like by playing the real scene headless and reading renderers, particle
 * systems and camera values instead of pixels. Most tests build a RunHarness on a small fixture
 * level, step it to a chosen moment (a switch, a jump, a death, the finish) and compare what they
 * read with the components' own settings, so retuning a width or a strength need not break them.
 * Frame steps alone are not enough for the runner's line, rim and shadow: these tests call Drawn
 * before reading them. The scene managers are reached through static instances, so each test
 * builds its own host and disposes of it at the end.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>What the run shows of itself, frame by frame: the runner's colour line and shadow, the ring at a switch.</summary>
public class RunnerLookTests
{
    private static RunnerLook Look(RunHarness run) => run.PlayerObject.GetComponent<RunnerLook>()!;

    /// <summary>
    /// Expected colours come from the game's own palette, so the tests check which colour is worn
    /// and not its exact shade.
    /// </summary>
    private static Color Palette(ColorType type) => ColorManager.Instance.GetColor(type);

    /// <summary>What the window does before it draws a frame: the look catches up with the run.</summary>
    private static void Drawn(RunHarness run) => run.Scene.Render.PrepareDraw();

    public static TheoryData<int> Skins()
    {
        var data = new TheoryData<int>();
        for (int id = 1; id <= 12; id++) data.Add(id);
        return data;
    }

    /// <summary>
    /// Goes through four readings: at rest in yellow, just after the switch to pink, halfway
    /// through the pulse, and once the pulse is over. The resting check runs first and last, so a
    /// line that stays wide or keeps the old colour fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_wears_its_colour_round_the_figure_and_a_switch_flashes_it(int skin)
    {
        using var run = new RunHarness("jump");
        // The harness has already spawned a runner by now, so the chosen skin reaches it only
        // through RefreshPlayer. Look and Colour are read after that, from whichever player object
        // the level then holds.
        SkinDataManager.Instance!.SelectSkin(skin);
        run.Level!.RefreshPlayer();
        run.Step(2);
        Drawn(run);
        var look = Look(run);
        var colourPart = run.Colour._renderer!;
        Assert.True(look.LinedParts.Count >= 5, $"skin {skin}: only {look.LinedParts.Count} parts carry the line");
        Assert.Contains(colourPart, look.LinedParts);
        AssertWears(run, look, ColorType.YELLOW, look.outlineWidth);

        // A switch in the air: the line and the rim turn pink at once, the line flashes wide and settles.
        run.RunTo(12f);
        run.Step(2);
        run.Tap();
        run.Step(2);
        Drawn(run);
        Assert.Equal(ColorType.PINK, run.Colour.CurColorType);
        Assert.All(look.LinedParts, p => Assert.Equal(Palette(ColorType.PINK), p.OutlineColor));
        // Two frames into the pulse the line must still be over 1.3 times its resting width; a
        // plain recolouring without a flash would fail here.
        Assert.True(colourPart.OutlineWidth > look.outlineWidth * 1.3f, $"line {colourPart.OutlineWidth} right after the switch");
        // Half the pulse comes on top of the two frames already stepped, so this reading falls a
        // little past the middle. The 1e-4 margins shut out both ends: the line may be neither
        // settled nor still at its full pulse width.
        run.Host.StepSeconds(look.pulseTime * 0.5f);
        Drawn(run);
        Assert.InRange(colourPart.OutlineWidth, look.outlineWidth + 1e-4f, look.pulseWidth - 1e-4f);
        // The other half plus 0.05 s carries the run beyond the end of the pulse, where the width
        // must equal outlineWidth again.
        run.Host.StepSeconds(look.pulseTime * 0.5f + 0.05f);
        Drawn(run);
        AssertWears(run, look, ColorType.PINK, look.outlineWidth);
    }

    /// <summary>
    /// Compares two sets of renderers: the parts that carry the line, and all mesh renderers under
    /// the figure, which also have to show the right rim. Call Drawn first, or the values may lag
    /// behind the run.
    /// </summary>
    private static void AssertWears(RunHarness run, RunnerLook look, ColorType colour, float width)
    {
        var parts = new List<MeshRenderer>();
        // Inactive children are included, so a hidden part of the figure must have the right rim
        // as well.
        run.PlayerObject.Transform.Find(RunnerLook.FigurePath)!.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in look.LinedParts)
        {
            Assert.Equal(Palette(colour), part.OutlineColor);
            Assert.Equal(width, part.OutlineWidth, 4);
            Assert.True(part.OutlineEdgeColor.A > 0f);
        }
        // Every other part is lit at its rim in the colour; the part that wears the colour needs none.
        foreach (var part in parts)
        {
            // A rim counts as off when its alpha is 0, whatever its other channels hold. Elsewhere
            // the palette colour must match in full, with rimStrength as its alpha.
            if (part == run.Colour._renderer) Assert.Equal(0f, part.RimColor.A);
            else Assert.Equal(Palette(colour).WithAlpha(look.rimStrength), part.RimColor);
        }
    }

    [Fact]
    public void The_shadow_lies_on_the_board_below_and_grows_small_and_faint_with_height()
    {
        using var run = new RunHarness("longrun");
        run.Step(20);
        Drawn(run);
        var shadow = Look(run).Shadow!;
        // Plain numbers are kept here because the shadow is a live object: its scale and alpha
        // change during the jump, and the landing is compared with these first values.
        var standing = (Scale: shadow.Transform.LossyScale.X, Alpha: shadow.Material!.Color.A);
        AssertUnder(run, shadow);

        // In the first jump the runner flies over the next board; the shadow stays on that board's top.
        run.StepUntil(() => run.Position.Y > 1.5f, 400, "high in a jump");
        Drawn(run);
        Assert.True(shadow.Enabled);
        AssertUnder(run, shadow);
        // Both limits are relative to the standing shadow: at least a tenth smaller and 15 %
        // fainter. A standing alpha of 0.4, for example, would have to drop below 0.34.
        Assert.True(shadow.Transform.LossyScale.X < standing.Scale * 0.9f, $"shadow {shadow.Transform.LossyScale.X} high up, {standing.Scale} on the board");
        Assert.True(shadow.Material.Color.A < standing.Alpha * 0.85f, $"shadow alpha {shadow.Material.Color.A} high up, {standing.Alpha} on the board");

        // Status and height must both hold, so a low point in another status does not count as
        // landed, nor does a running status while still high up.
        run.StepUntil(() => run.Player.curStatus == PlayerStatus.RUN_STATUS && run.Position.Y < 0.1f, 120, "landing");
        run.Step(1);
        Drawn(run);
        Assert.Equal(standing.Scale, shadow.Transform.LossyScale.X, 2);
        Assert.Equal(standing.Alpha, shadow.Material.Color.A, 2);
    }

    private static void AssertUnder(RunHarness run, MeshRenderer shadow)
    {
        var at = shadow.Transform.Position;
        Assert.Equal(run.Position.X, at.X, 3);
        Assert.Equal(run.Position.Z, at.Z, 3);
        // The boards' tops are at 0: the shadow lies just above, never in the board's plane.
        Assert.InRange(at.Y, 0.005f, 0.05f);
    }

    [Fact]
    public void With_nothing_below_the_shadow_is_gone()
    {
        using var run = new RunHarness("void");
        run.Step(10);
        Drawn(run);
        var shadow = Look(run).Shadow!;
        // The shadow has to be seen switched on first; otherwise the last check would also pass
        // for a shadow that never showed.
        Assert.True(shadow.Enabled);
        // A death ends the wait as well, so the shadow must be off whichever of the two comes
        // first.
        run.StepUntil(() => run.Position.Y < -12f || run.IsDead, 600, "fall into the void");
        Drawn(run);
        Assert.False(shadow.Enabled);
    }

    [Fact]
    public void A_switch_sends_a_ring_of_the_new_colour_out_along_the_ground()
    {
        using var run = new RunHarness("jump");
        var fx = run.PlayerObject.GetComponent<EffectControl>()!;
        run.RunTo(12f);
        run.Step(2);
        run.Tap();
        run.Step(3);
        var ring = fx.changeRingR!;
        Assert.True(ring.ParticleCount > 20, $"{ring.ParticleCount} ring particles");
        // The two rings belong to different colours: a switch to pink plays changeRingR and must
        // leave changeRingY still.
        Assert.False(fx.changeRingY!.IsAlive);
        Assert.Equal(Palette(ColorType.PINK), ring.StartColor);
        // The radius is taken around the runner's position at the moment of each reading, so its
        // own running between the two is not mistaken for growth. Six frames, a tenth of a second,
        // must add more than 0.3.
        float early = Spread(ring, run.Position, out float height);
        run.Step(6);
        float later = Spread(ring, run.Position, out float heightLater);
        Assert.True(later > early + 0.3f, $"ring radius {early} then {later}");
        // Flat: all its particles at the height of the runner's feet.
        Assert.InRange(height, -0.2f, 0.3f);
        Assert.InRange(heightLater, -0.2f, 0.3f);
    }

    /// <summary>Mean distance of the ring's particles from the runner across the ground, and their mean height above its feet.</summary>
    private static float Spread(ParticleSystem ring, Vector3 runner, out float height)
    {
        float d = 0f, h = 0f;
        // Needs at least one living particle: with none, both means are 0/0, which is NaN, and the
        // caller's comparisons fail.
        var alive = ring.Alive;
        foreach (ref readonly var p in alive)
        {
            d += Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(runner.X, runner.Z));
            h += p.Position.Y - runner.Y;
        }
        height = h / alive.Length;
        return d / alive.Length;
    }
}

/// <summary>The camera's part in the big moments: the boost's wider view, the hit at a death.</summary>
public class CameraFeedbackTests
{
    private static Camera Lens(RunHarness run) => run.Scene.Find("Main Camera")!.GetComponent<Camera>()!;

    private static CameraFeedback Feedback(RunHarness run) => run.Scene.Find("Main Camera")!.GetComponent<CameraFeedback>()!;

    [Fact]
    public void A_boost_widens_the_view_with_speed_lines_and_the_view_eases_back_after()
    {
        using var run = new RunHarness("boost");
        var lens = Lens(run);
        var feedback = Feedback(run);
        // Read before the boost begins, as the reference for both the widening and the return.
        float normal = lens.FieldOfView;
        run.StepUntil(() => run.Player.curSpeedStatus == SpeedStatus.ACCESS_STATUS, 120, "boost");
        // The boost must still be on after 0.35 s, with the view already at its full widening.
        run.Host.StepSeconds(0.35f);
        Assert.Equal(normal + feedback.boostWiden, lens.FieldOfView, 2);
        var lines = run.PlayerObject.GetComponent<EffectControl>()!.speedEffect!;
        Assert.True(lines.ParticleCount > 10 && lines.LengthScale > 0f, $"{lines.ParticleCount} speed lines");

        run.StepUntil(() => run.Player.curSpeedStatus != SpeedStatus.ACCESS_STATUS, 200, "boost end");
        // Eases back: narrower every frame, never below the normal view, normal again within the ease.
        float last = lens.FieldOfView;
        // Each frame is compared with the one before, so a single step outwards fails even if the
        // view ends up right. Fifty frames give the ease about 0.83 s to finish.
        for (int f = 0; f < 50; f++)
        {
            run.Step(1);
            Assert.True(lens.FieldOfView <= last + 1e-4f && lens.FieldOfView >= normal - 1e-4f, $"frame {f}: {lens.FieldOfView} after {last}");
            last = lens.FieldOfView;
        }
        Assert.Equal(normal, lens.FieldOfView, 3);
    }

    /// <summary>
    /// The flash and the closing in are required in both cases; only the shake depends on the
    /// vibration setting.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_flashes_shakes_and_closes_in_until_the_relive(bool vibrationOff)
    {
        using var run = new RunHarness("colorchange");
        // Set before the death, so that the setting is in force when the hit is shown.
        UserDataManager.Instance.IsCloseShake = vibrationOff;
        var lens = Lens(run);
        var camera = lens.Transform;
        var shake = camera.GameObject.GetComponent<CameraShake>()!;
        float normal = lens.FieldOfView;
        run.StepUntil(() => run.IsDead, 300, "death");
        run.Step(1);
        // The runner died yellow: the flash is a light yellow over the whole view.
        Assert.True(lens.Overlay.A > 0.3f, $"flash {lens.Overlay}");
        Assert.True(lens.Overlay.R > lens.Overlay.B + 0.2f, $"flash {lens.Overlay}");
        // The largest offset over half a second is kept, since a shake can pass close to its
        // centre in any single frame.
        float largest = 0f;
        for (int f = 0; f < 30; f++)
        {
            largest = MathF.Max(largest, shake.Offset.Length());
            run.Step(1);
        }
        // The same 30 frames are the flash's time limit: the overlay must be wholly clear by now.
        Assert.Equal(0f, lens.Overlay.A);
        if (vibrationOff) Assert.Equal(0f, largest);
        else Assert.True(largest > shake.amplitude * 1.5f, $"hit shake {largest}");

        // The view keeps closing in on the spot over the two seconds before the relive screen.
        float before = lens.FieldOfView;
        // One frame, 30 frames and 1.2 s make about 1.72 s since the death, so the reading falls
        // late in the closing in but before the relive screen.
        run.Host.StepSeconds(1.2f);
        Assert.True(lens.FieldOfView < before && lens.FieldOfView < normal - Feedback(run).hitNarrow * 0.8f, $"view {before} then {lens.FieldOfView}");
        Assert.True(Feedback(run).IsShowingHit);

        // The relive is called directly on the level, without going through its panel; the view
        // then has 0.6 s to return to normal.
        run.Level!.RelivePlayer();
        run.Host.StepSeconds(0.6f);
        Assert.False(Feedback(run).IsShowingHit);
        Assert.Equal(normal, lens.FieldOfView, 3);
    }
}

/// <summary>The finish gate every finish line gets, the sparkle where a diamond goes, and the sea and sky around the track.</summary>
public class TrackLookTests
{
    [Fact]
    public void The_finish_line_stands_a_gate_on_its_board_and_its_confetti_goes_off_once_when_crossed()
    {
        using var run = new RunHarness("straight");
        run.Step(1);
        var line = run.Level!.GetComponentInChildren<EndPoint>()!;
        var gate = line.GetComponent<FinishGate>()!;
        Assert.NotNull(gate.gate);
        // The fixture's boards have their tops at 0.
        Assert.Equal(0f, gate.gate!.Transform.Position.Y, 3);
        Assert.Equal(line.Transform.Position.Z, gate.gate.Transform.Position.Z, 3);
        Assert.Equal(3, gate.Confetti.Count);
        Assert.All(gate.Confetti, ps => Assert.False(ps.IsAlive));

        run.StepUntil(() => run.Level!.IsLevelFinish, 600, "finish");
        // A third of a second lets the burst fill up while its bits are still in the air, as the
        // height check below requires.
        run.Step(20);
        Assert.True(gate.HasBurst);
        foreach (var ps in gate.Confetti)
        {
            Assert.True(ps.ParticleCount > 20, $"{ps.Name}: {ps.ParticleCount} bits");
            foreach (ref readonly var p in ps.Alive) Assert.True(p.Position.Y > 2f, $"{ps.Name} bit at {p.Position}");
        }
    }

    [Fact]
    public void A_taken_diamond_sparkles_where_it_was()
    {
        using var run = new RunHarness("longrun");
        var first = run.Level!.GetComponentInChildren<DiamondProp>()!;
        // The position is copied now because the diamond is destroyed when taken, and the sparkle
        // is compared with this spot.
        var at = first.Transform.Position;
        run.StepUntil(() => first.IsDestroyed, 300, "the first diamond taken");
        run.Step(1);
        GameObject? boom = null;
        // The sparkle is looked for among the scene's root objects, and inactive ones of the same
        // name are passed over. If several are active, the last one is used.
        for (int i = 0; i < run.Scene.RootCount; i++)
        {
            var go = run.Scene.GetRoot(i);
            if (go.Name == "Zuanshiboom" && go.ActiveSelf) boom = go;
        }
        Assert.NotNull(boom);
        Assert.True(Vector3.Distance(at, boom!.Transform.Position) < 0.01f);
        var systems = new List<ParticleSystem>();
        boom.GetComponentsInChildren(systems);
        // Streaking white stars in light that adds up, over the cyan bits.
        Assert.Contains(systems, ps => ps.LengthScale > 0f && ps.ParticleCount > 5 && ps.GetMaterial()?.Additive == true);
        Assert.Contains(systems, ps => ps.LengthScale == 0f && ps.ParticleCount > 5);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(3)]
    public void The_sea_covers_the_level_water_and_reaches_the_horizon(int level)
    {
        // Uses the host directly because RunHarness loads fixture files only, while this test
        // needs shipped levels by number.
        using var host = new HeadlessHost(new HostOptions { Seed = 1, RethrowExceptions = true });
        GameScene.Build(host.Scene, new GameSceneOptions { StartLevel = level, StartRunImmediately = true, Analytics = false });
        host.Step(2);
        var sheet = host.Scene.Find("WaterReflection")!.GetComponent<PlanarReflection>()!;
        Assert.True(sheet.Enabled && sheet.ReachesHorizon);
        var boards = new List<DiedBoard>();
        LevelManager.Instance!.CurLevelControl!.GameObject.GetComponentsInChildren(boards);
        // Starts at the lowest float so that the first water board replaces it. If no board
        // matched, the height check below would fail instead of passing unnoticed.
        float top = float.MinValue;
        string? material = null;
        foreach (var b in boards)
        {
            if (!b.GameObject.Name.StartsWith(WaterReflection.WaterName, StringComparison.Ordinal)) continue;
            top = MathF.Max(top, b.GetComponent<BoxCollider>()!.Bounds.Max.Y);
            var meshes = new List<MeshRenderer>();
            b.GameObject.GetComponentsInChildren(meshes, includeInactive: true);
            foreach (var mesh in meshes)
            {
                // The sea is drawn instead; the boards still kill.
                Assert.False(mesh.Enabled);
                // The first material path found is kept and decides below which tint the sea must
                // have.
                material ??= mesh.MaterialPath;
            }
        }
        // The sheet must lie above the highest water board, but by no more than 0.05.
        Assert.InRange(sheet.Height - top, 0.001f, 0.05f);
        // A level whose water material comes from the water folder passes its colour on to the
        // sea; with any other material the sea has the fixed blue.
        if (material!.StartsWith(WaterReflection.WaterMaterialFolder, StringComparison.Ordinal))
            Assert.Equal(host.Scene.Resources.LoadMaterial(material)!.Color, sheet.Tint);
        else
            Assert.Equal(Color.FromHex("#1B7FA8"), sheet.Tint);
    }

    [Fact]
    public void The_fog_fades_into_each_new_sky_horizon()
    {
        using var run = new RunHarness("straight", startRun: false);
        var settings = run.Scene.Render.Settings;
        // Levels are created again and again in one scene, so fog left over from the previous sky
        // would show up as a wrong colour.
        for (int i = 0; i < 12; i++)
        {
            LevelManager.Instance!.CreateLevel();
            Assert.True(settings.Fog);
            Assert.Equal(settings.Skybox!.Emission.WithAlpha(1f), settings.FogColor);
            // The fog has to be complete before the far clip plane, or distant things would be cut
            // off while still visible.
            Assert.True(settings.FogEnd > settings.FogStart && settings.FogEnd < run.Scene.Render.MainCamera!.FarClip);
        }
    }
}
