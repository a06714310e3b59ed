namespace Huedasher.Testing;

/// <summary>
/// What a piece of steady-state work allocates on the calling thread. One run of it can pick up bytes the
/// work does not allocate: one-offs that the process pays once, on whichever thread gets there first while
/// other tests run beside it (a method's first call, a type's first use), and a collection set off by another
/// thread, which retires this thread's allocation context so that the unused rest of it counts as allocated.
/// Neither comes back, while an allocation of the work's own comes back in every run: the least of a few
/// runs is what the work allocates.
/// </summary>
public static class Allocations
{
    public const int Tries = 3;

    /// <summary>The least <paramref name="work"/> allocates in up to <see cref="Tries"/> runs; it must leave a steady state to run again from.</summary>
    public static long During(Action work) => Least(() => Once(work));

    /// <summary>The least of up to <see cref="Tries"/> measurements, each of which runs its own steady-state work.</summary>
    public static long Least(Func<long> measure)
    {
        long least = long.MaxValue;
        for (int i = 0; i < Tries && least > 0; i++) least = Math.Min(least, measure());
        return least;
    }

    /// <summary>Bytes one run of <paramref name="work"/> allocated on this thread.</summary>
    public static long Once(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>Sums what short windows (a part of each frame) allocate on this thread.</summary>
public sealed class AllocationMeter
{
    private long before;

    public long Bytes { get; private set; }

    public void Start() => before = GC.GetAllocatedBytesForCurrentThread();

    public void Stop() => Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
}
