/*
 * Exercises MeshBatches, the queue that gathers mesh instances under equal BatchKeys before
 * drawing. Key and At make inputs that differ only in what a test cares about, and Drawn reads the
 * queue back as keys with the x positions of their instances. The tests cover both Grouping modes,
 * then what Clear leaves behind and how many buckets get made.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

public class MeshBatchesTests
{
    private static BatchKey Key(PrimitiveMesh mesh, float gloss = 0.5f) =>
        new(mesh, LitFeature.None, new SurfaceKey(Vector3.Zero, gloss, false, Vector4.Zero, 0f, Vector4.Zero, Vector4.Zero), 1, Vector4.Zero, true);

    /// <summary>
    /// The x offset doubles as the instance's label: CreateTranslation stores it in M41, where
    /// Drawn picks it up again.
    /// </summary>
    private static MeshInstance At(float x) => new(Matrix4x4.CreateTranslation(x, 0f, 0f), Vector4.One);

    private static List<(BatchKey Key, float[] Xs)> Drawn(MeshBatches batches)
    {
        var drawn = new List<(BatchKey, float[])>();
        for (int b = 0; b < batches.Count; b++)
        {
            var items = batches.ItemsOf(b);
            var xs = new float[items.Length];
            for (int i = 0; i < items.Length; i++) xs[i] = items[i].Model.M41;
            drawn.Add((batches.KeyOf(b), xs));
        }
        return drawn;
    }

    [Fact]
    public void Opaque_draws_of_one_mesh_and_surface_share_one_batch_wherever_they_come()
    {
        var batches = new MeshBatches { Grouping = true };
        var box = Key(PrimitiveMesh.Box);
        var sphere = Key(PrimitiveMesh.Sphere);
        var glossyBox = Key(PrimitiveMesh.Box, 0.9f);
        batches.Add(box, At(1));
        batches.Add(sphere, At(2));
        batches.Add(box, At(3));
        batches.Add(glossyBox, At(4));
        batches.Add(sphere, At(5));
        // With Grouping on, a sphere may join its earlier batch although a glossy box was queued
        // in between, so nothing has to be flushed first.
        Assert.False(batches.MustDrawBefore(sphere));

        var drawn = Drawn(batches);
        Assert.Equal(3, drawn.Count);
        // Batches come out in the order their keys were first added, and instances keep their
        // order inside each. The gloss of 0.9 against 0.5 is enough to split the two boxes.
        Assert.Equal([box, sphere, glossyBox], drawn.ConvertAll(d => d.Key));
        Assert.Equal(new[] { 1f, 3f }, drawn[0].Xs);
        Assert.Equal(new[] { 2f, 5f }, drawn[1].Xs);
        Assert.Equal(new[] { 4f }, drawn[2].Xs);
    }

    [Fact]
    public void See_through_draws_keep_their_order_so_only_neighbours_share_a_batch()
    {
        var batches = new MeshBatches { Grouping = false };
        var box = Key(PrimitiveMesh.Box);
        var quad = Key(PrimitiveMesh.Quad);
        batches.Add(box, At(1));
        Assert.False(batches.MustDrawBefore(box));
        batches.Add(box, At(2));
        // A quad between two boxes, back to front: the boxes queued so far must reach the GL first.
        Assert.True(batches.MustDrawBefore(quad));
        Assert.Equal(new[] { 1f, 2f }, Drawn(batches)[0].Xs);
        // Stands in for the caller's part of the contract: when MustDrawBefore says true, draw
        // what is queued and clear it before adding the new key.
        batches.Clear();
        batches.Add(quad, At(3));
        Assert.True(batches.MustDrawBefore(box));
        Assert.Single(Drawn(batches));
    }

    [Fact]
    public void A_cleared_queue_starts_empty_and_keeps_no_instances_of_the_frame_before()
    {
        var batches = new MeshBatches { Grouping = true };
        var box = Key(PrimitiveMesh.Box);
        // Forty instances go in before the clear and one after, so any leftover would show up as
        // extra x values beside 99.
        for (int i = 0; i < 40; i++) batches.Add(box, At(i));
        batches.Clear();
        Assert.Equal(0, batches.Count);
        batches.Add(box, At(99));
        Assert.Equal(new[] { 99f }, Drawn(batches)[0].Xs);
    }

    [Fact]
    public void A_rim_that_changes_every_frame_reuses_one_bucket_instead_of_piling_up_new_ones()
    {
        var batches = new MeshBatches { Grouping = true };
        var box = Key(PrimitiveMesh.Box);
        for (int frame = 0; frame < 500; frame++)
        {
            batches.Add(box, At(0));
            // The rim's last component runs from 0 to 0.998, giving 500 different keys over the
            // run but only two in any one frame. A bucket freed by Clear must therefore be taken
            // over by the next new key for the count to stay at 2.
            batches.Add(box with { Rim = new Vector4(1f, 0.5f, 0f, frame / 500f) }, At(1));
            batches.Clear();
        }
        Assert.Equal(2, batches.BucketsMade);
    }
}
