/*
 * Checks that Allocations ignores one-off bytes, still reports repeated ones, and stops at the
 * first clean attempt.
 */
namespace Koril.Tests.Harness;

public class AllocationsTests
{
    [Fact]
    public void Bytes_spent_only_on_the_first_run_of_a_window_do_not_count()
    {
        List<int>? table = null;

        // The list is created in the first run only; the second allocates nothing, and the least
        // count stands.
        var allocated = Allocations.In(() => table ??= new List<int>(1000));

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_window_that_allocates_every_time_still_counts()
    {
        object? kept = null;

        var allocated = Allocations.In(() => kept = new int[100]);

        // 100 ints of 4 bytes are 400 bytes before the array's own header.
        Assert.True(allocated >= 400, $"{allocated} bytes");
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Of_several_fresh_set_ups_the_one_that_allocated_nothing_counts()
    {
        var attempts = 0;
        object? kept = null;

        // The array is kept, or an optimised build drops an allocation nothing reads.
        var result = Allocations.Least(() => ++attempts == 1 ? Allocations.Once(() => kept = new int[100]) : Allocations.Once(() => { }), bytes => bytes);

        // The second attempt allocates nothing, so no third one runs.
        Assert.Equal((0L, 2), (result, attempts));
        GC.KeepAlive(kept);
    }
}
