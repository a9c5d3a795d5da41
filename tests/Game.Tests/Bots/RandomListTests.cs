using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Utils;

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
        new Random(5).Shuffle(a);
        new Random(5).Shuffle(b);
        Assert.Equal(Enumerable.Range(0, length), a.Order());
        Assert.Equal(a, b);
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
            rng.Shuffle(a);
            seen.Add(string.Join(",", a));
        }
        Assert.Equal(6, seen.Count);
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
            Assert.Equal(6, list.Distinct().Count());
            Assert.All(list, i => Assert.InRange(i, 0, posts - 1));
        }
    }
}
