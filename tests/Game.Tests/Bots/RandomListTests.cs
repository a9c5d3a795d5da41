/*
 * Checks the seeded shuffle and what the bot spawner builds from chance: the order of the bot
 * names and the choice of posts. The shuffle is first tried on plain arrays with seeded or rigged
 * generators. Then a spawner on a running server must give the same name order as one worked out
 * here. Spawner tests enter a world before they create objects, and fixed seeds make each run
 * repeat.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Game.Tests.Bots;

public sealed class RandomListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(20)]
    public void Shuffle_permutes_in_place_and_repeats_with_the_seed(int length)
    {
        int[] a = [.. Enumerable.Range(0, length)], b = [.. a];
        RandomExtensions.Shuffle(new Random(5), a);
        RandomExtensions.Shuffle(new Random(5), b);
        Assert.Equal(Enumerable.Range(0, length), a.Order());
        Assert.Equal(a, b);
        // Zero or one element can't change order and two may well stay put, so a changed order is
        // demanded only at 20.
        if (length == 20) Assert.NotEqual(Enumerable.Range(0, length), a);
    }

    [Fact]
    public void Shuffle_reaches_every_order_of_three()
    {
        var rng = new Random(9);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            int[] a = [1, 2, 3];
            RandomExtensions.Shuffle(rng, a);
            seen.Add(string.Join(",", a));
        }
        // Three elements have 3! = 6 orders, and 200 shuffles from a fixed seed must show them
        // all.
        Assert.Equal(6, seen.Count);
    }

    /// <summary>Draws always 0: each step swaps the last unshuffled element with the first.</summary>
    private sealed class FirstDraw : Random
    {
        public override int Next(int maxValue) => 0;
        public override int Next(int minValue, int maxValue) => minValue;
    }

    [Fact]
    public void Shuffle_swaps_from_the_end_with_each_draw()
    {
        int[] a = [0, 1, 2, 3];
        RandomExtensions.Shuffle(new FirstDraw(), a);
        // With zero draws, [0,1,2,3] becomes [3,1,2,0], then [2,1,3,0], then [1,2,3,0].
        Assert.Equal([1, 2, 3, 0], a);
    }

    [Fact]
    public void The_spawner_shuffles_the_roster_with_the_games_shuffle_not_the_frameworks()
    {
        // Random's own Shuffle, an instance method, wins over the extension when called as rng.Shuffle(...).
        const int seed = 21;
        var world = new World(new WorldOptions { Seed = seed });
        using var _ = world.Enter();
        var net = new NetworkManager(world) { Transport = new InMemoryTransport(new InMemoryNetwork(seed: 1)) };
        Assert.True(net.StartServer());
        try
        {
            var spawner = new GameObject("Spawner").AddComponent<BotSpawner>();
            spawner.SpawnV2();
            string[] expected = [.. BotSpawner.Roster];
            // The spawner's generator is seeded with the first number drawn from the world's seed,
            // so an extra draw from the world before SpawnV2 would change the expected order.
            RandomExtensions.Shuffle(new Random(new Random(seed).Next()), expected);
            Assert.Equal(expected, spawner.botNameList);
        }
        finally
        {
            net.Shutdown(discardMessageQueue: true);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(30)]
    public void Generates_six_distinct_posts(int posts)
    {
        var world = new World(new WorldOptions { Seed = posts });
        using var _ = world.Enter();
        var spawner = new GameObject("Spawner").AddComponent<BotSpawner>();
        for (int i = 0; i < posts; i++) spawner.PostsList.Add(new GameObject($"Post {i}").Transform);
        for (int round = 0; round < 20; round++)
        {
            var list = spawner.GenerateRandomList();
            Assert.Equal(6, list.Count);
            // With six posts this forces every index to be used once.
            Assert.Equal(6, list.Distinct().Count());
            Assert.All(list, i => Assert.InRange(i, 0, posts - 1));
        }
    }
}
