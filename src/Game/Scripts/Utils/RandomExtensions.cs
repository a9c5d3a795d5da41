namespace Dunmarrow.Game.Utils;

public static class RandomExtensions
{
    /// <summary>Fisher–Yates from the end: every order equally likely; arrays of 0 or 1 elements stay as they are.</summary>
    public static void Shuffle<T>(this Random rng, T[] array)
    {
        ArgumentNullException.ThrowIfNull(rng);
        ArgumentNullException.ThrowIfNull(array);
        int n = array.Length;
        while (n > 1)
        {
            int k = rng.Next(n--);
            (array[n], array[k]) = (array[k], array[n]);
        }
    }
}
