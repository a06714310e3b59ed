/*
 * Checks the twelve player skin templates against what the rest of the game looks up by path or
 * type. The first test instantiates each skin in a run that is not started, steps it, and inspects
 * its components, named children, animator and materials. The second compares the parts of all the
 * skins with each other. Since the skins share one animation controller whose clips address parts
 * by path, a renamed or missing part in a single template breaks its animation.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>Every skin template carries the one rig the clips animate and the parts the run looks for.</summary>
public class AnimationRigTests
{
    /// <summary>
    /// Yields the numbers 1 to 12, so each skin is a test case of its own and a failure names it.
    /// The number also completes the template path and the material names.
    /// </summary>
    public static TheoryData<int> Skins()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= 12; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Paths start at the player's root, and a slash goes down to a child.
    /// </summary>
    private static readonly string[] RunChildren =
        ["checkFoot", "cameraPos", "attractTrigger", "effectPoses/trailEffPos", "effectPoses/changeEffPos", "effectPoses/speedEffPos", "effectPoses/crashEffPos"];

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_skin_builds_a_runner_whose_clips_find_every_part(int skin)
    {
        using var run = new RunHarness("straight", startRun: false);
        // Set before the template is instantiated, so the selected skin and the built player agree
        // from the first frame.
        run.Scene.Preferences.SetInt(SkinDataManager.CUR_SELECTED_SKIN, skin);
        var template = Util.GetObjectByPath("Prefabs/Skins/Player" + skin)!;
        var player = Util.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity)!;
        // Lets the new components start and the animator run its first clip; the warnings and the
        // body height checked below depend on that.
        run.Step(2);

        Assert.Equal(TagsAndLayers.PLAYER, player.Tag);
        var components = new List<Component>();
        player.GetComponents(components);
        // Accepts derived types too, so a template may carry a subclass of a listed component.
        foreach (var type in new[] { typeof(Rigidbody), typeof(BoxCollider), typeof(ColorControl), typeof(FSMPlayer), typeof(EffectControl), typeof(PlayerRotate), typeof(PlayerMove), typeof(Animator) })
            Assert.True(components.Any(c => type.IsInstanceOfType(c)), $"skin {skin} lacks {type.Name}");
        foreach (var path in RunChildren) Assert.NotNull(player.Transform.Find(path));
        Assert.NotNull(player.Transform.Find("checkFoot")!.GameObject.GetComponent<BoxCollider>());
        // The camera animation must be present but not yet playing, as the run has not begun.
        Assert.False(player.Transform.Find("cameraPos")!.GameObject.GetComponent<SimpleAnimation>()!.IsPlaying);

        var animator = player.GetComponent<Animator>()!;
        // The very same controller object is expected for each skin, which is why the paths below
        // must exist in all of them.
        Assert.Same(CharacterRig.SharedController, animator.Controller);
        foreach (var path in new[] { CharacterClips.Body, CharacterClips.Head, CharacterClips.ArmL, CharacterClips.ArmR, CharacterClips.LegL, CharacterClips.LegR })
            Assert.NotNull(player.Transform.Find(path));
        // Catches clip paths that found no part, including ones that are not in the list above.
        Assert.False(run.Host.Log.Contains(LogLevel.Warning, "no child"), $"skin {skin}: a clip misses a part");
        Assert.Equal(CharacterClips.BodyHeight, player.Transform.Find(CharacterClips.Body)!.LocalPosition.Y, 2);

        // The coloured part shows this skin's two materials, close to the track's pink and yellow.
        var colour = player.GetComponent<ColorControl>()!;
        // Before any colour change the renderer shows the yellow material, so its name ends in _y.
        Assert.Equal($"skin{skin}_y", colour._renderer!.Material!.Name);
        Assert.True(Near(colour.pinkMaterial!.Color, Color.FromHex("#F55050")), $"skin {skin} pink {colour.pinkMaterial.Color.ToHex()}");
        Assert.True(Near(colour.yellowMaterial!.Color, Color.FromHex("#FFB300")), $"skin {skin} yellow {colour.yellowMaterial.Color.ToHex()}");

        // Shape details and parts have materials of their own, none missing.
        var renderers = new List<MeshRenderer>();
        player.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 12, $"skin {skin} has only {renderers.Count} parts");
        Assert.All(renderers, r => Assert.NotNull(r.GetMaterial()));
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. The tolerance of 0.03 is a little under 8
    /// steps of 255, enough for a slight shade but not for another colour.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f;

    [Fact]
    public void No_two_skins_look_the_same()
    {
        using var run = new RunHarness("straight", startRun: false);
        var looks = new HashSet<string>();
        for (int skin = 1; skin <= 12; skin++)
        {
            var player = Util.Instantiate(Util.GetObjectByPath("Prefabs/Skins/Player" + skin)!, Vector3.Zero, Quaternion.Identity)!;
            var renderers = new List<MeshRenderer>();
            player.GetComponentsInChildren(renderers);
            // A skin's look is the sorted list of part name, mesh and material path, so the order
            // of children does not matter. Placement and scale are left out: two skins that differ
            // only in those count as the same.
            var look = string.Join(",", renderers.Select(r => r.GameObject.Name + ":" + r.Mesh + ":" + r.MaterialPath).Order());
            // Add returns false when the set already holds the same text, which marks a repeated
            // look.
            Assert.True(looks.Add(look), $"skin {skin} repeats another skin's parts");
        }
    }
}
