/*
 * Checks two small helpers without an engine host. ObjectPool hands out free items in rotation,
 * adds one when all are used, and answers a wrong release with a warning. RepeatTimer adds up time
 * steps and raises OnTimerTick when its interval is reached.
 */
using TexasHoldem.Utils;

namespace Client.Tests.Core;

public class PoolAndRepeatTimerTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;

        public override string ToString() => "item " + Id;
    }

    private static ObjectPool<Item> Pool(int size)
    {
        // Items are numbered in the order the factory makes them, so an Id shows which one the
        // pool handed out.
        var next = 0;
        return new ObjectPool<Item>(() => new Item(next++), size);
    }

    [Fact]
    public void Free_slots_are_handed_out_in_rotation_and_the_pool_grows_by_one()
    {
        var pool = Pool(3);

        var handed = Enumerable.Range(0, 4).Select(_ => pool.GetItem()).ToList();

        // The search starts after slot 0, giving 1, 2 and then 0; with all three in use, the
        // fourth request makes item 3.
        Assert.Equal([1, 2, 0, 3], handed.Select(i => i.Id));
        Assert.Equal(4, pool.Count);
        Assert.Equal(4, pool.CountUsedItems);

        pool.ReleaseItem(handed[1]);
        Assert.Same(handed[1], pool.GetItem());
    }

    [Fact]
    public void Releasing_a_stranger_or_twice_only_warns()
    {
        using var log = new LogCapture();
        var pool = Pool(2);
        var item = pool.GetItem();

        pool.ReleaseItem(item);
        pool.ReleaseItem(item);
        pool.ReleaseItem(new Item(99));
        // The cast picks the overload that takes an object. Null counts as a stranger and ends the
        // warning with an empty name.
        pool.ReleaseItem((object?)null);

        Assert.Equal(2, pool.Count);
        Assert.Equal(0, pool.CountUsedItems);
        Assert.Equal(
            [
                "This object pool does not contain the item provided: item 1",
                "This object pool does not contain the item provided: item 99",
                "This object pool does not contain the item provided: ",
            ],
            log.Warnings);
        // An object of another type fails at the cast instead of giving a warning.
        Assert.Throws<InvalidCastException>(() => pool.ReleaseItem((object)"not an item"));
    }

    [Fact]
    public void An_empty_pool_makes_its_first_item_on_request()
    {
        var pool = Pool(0);
        Assert.Equal(0, pool.GetItem().Id);
        Assert.Equal(1, pool.Count);
    }

    /// <summary>
    /// Three steps of 0.4 reach 1.2, which ticks and resets to 0 rather than keeping 0.2. A step of
    /// 2.5 ticks and also leaves 0. Exactly 1 is enough, and the next 0.5 stays accumulated.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { false, false, true }, 0f)]
    [InlineData(new[] { 2.5f }, new[] { true }, 0f)]
    [InlineData(new[] { 1f, 0.5f }, new[] { true, false }, 0.5f)]
    public void The_repeat_timer_ticks_once_the_interval_is_reached_and_drops_the_rest(
        float[] steps, bool[] ticks, float left)
    {
        var timer = new RepeatTimer(1f, "GlobalTimer");
        var ticked = false;
        timer.OnTimerTick += () => ticked = true;

        for (var i = 0; i < steps.Length; i++)
        {
            ticked = false;
            timer.Update(steps[i]);
            Assert.Equal(ticks[i], ticked);
        }

        Assert.Equal(left, timer.Accumulated, 4);
        Assert.Equal("GlobalTimer", timer.TimerName);
    }
}
