using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>The values a lit program takes per draw, apart from the colour each instance brings; the pattern's are zero on plain programs.</summary>
public readonly record struct SurfaceKey(Vector3 Emission, float Glossiness, bool Unlit, Vector4 Edge, float EdgeWidth, Vector4 Pattern, Vector4 PatternColour);

/// <summary>Everything draws of one instanced batch share: mesh (a round mesh's coarser stand-in below the full Detail), program, surface, texture, rim light and the face culled.</summary>
public readonly record struct BatchKey(PrimitiveMesh Mesh, LitFeature Program, SurfaceKey Surface, uint Texture, Vector4 Rim, bool CullFront, int Detail = -1);

/// <summary>
/// Mesh draws waiting to go to the GL as instanced batches. While <see cref="Grouping"/> (opaque meshes,
/// where the depth test settles what shows), draws of one key join one batch wherever they come, batches
/// keep the order their keys first came in and instances the order they were added. Otherwise draws keep
/// their order exactly (see-through meshes over each other): only neighbours of one key share a batch,
/// and <see cref="MustDrawBefore"/> says when the batches queued so far must be drawn first. A drawn
/// batch's bucket goes back to a pool with its array and is handed to the next new key, so a steady frame
/// allocates nothing, and keys that change from frame to frame (a flashing rim, a pulsing glow) do not
/// pile up.
/// </summary>
public sealed class MeshBatches
{
    private readonly Dictionary<BatchKey, int> bucketOf = new();
    private readonly List<Bucket> buckets = new();
    private readonly List<int> queued = new(64);
    private readonly Stack<int> free = new(64);

    /// <summary>Draws of one key join one batch wherever they come; set between draws of batches.</summary>
    public bool Grouping { get; set; }

    /// <summary>Batches queued, in the order they are to be drawn.</summary>
    public int Count => queued.Count;

    /// <summary>Buckets made so far, drawn or waiting in the pool.</summary>
    public int BucketsMade => buckets.Count;

    public BatchKey KeyOf(int batch) => buckets[queued[batch]].Key;

    public ReadOnlySpan<MeshInstance> ItemsOf(int batch)
    {
        var b = buckets[queued[batch]];
        return b.Items.AsSpan(0, b.Count);
    }

    /// <summary>True when a draw of <paramref name="key"/> may not join the queue before what is queued is drawn.</summary>
    public bool MustDrawBefore(in BatchKey key) =>
        !Grouping && queued.Count > 0 && !buckets[queued[^1]].Key.Equals(key);

    public void Add(in BatchKey key, in MeshInstance instance)
    {
        if (!bucketOf.TryGetValue(key, out int id))
        {
            if (free.Count > 0) id = free.Pop();
            else
            {
                id = buckets.Count;
                buckets.Add(new Bucket());
            }
            buckets[id].Key = key;
            bucketOf.Add(key, id);
            queued.Add(id);
        }
        buckets[id].Add(instance);
    }

    /// <summary>Empties the queue once its batches are drawn.</summary>
    public void Clear()
    {
        for (int i = 0; i < queued.Count; i++)
        {
            var b = buckets[queued[i]];
            b.Count = 0;
            bucketOf.Remove(b.Key);
            free.Push(queued[i]);
        }
        queued.Clear();
    }

    private sealed class Bucket
    {
        public BatchKey Key;
        public MeshInstance[] Items = new MeshInstance[16];
        public int Count;

        public void Add(in MeshInstance instance)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = instance;
        }
    }
}
