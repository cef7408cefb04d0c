namespace Rondo.Core.Settings.Mirrors;

/// <summary>Shuffles of the eight directions, all drawn from the program's one shared generator.</summary>
internal static class Permutation
{
    public static int[] Identity() => [0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>Fisher–Yates in place: every order equally likely.</summary>
    public static void Shuffle(int[] table)
    {
        var generator = global::System.Random.Shared;
        for (var n = table.Length; n > 1;)
        {
            var k = generator.Next(n);
            n--;
            (table[k], table[n]) = (table[n], table[k]);
        }
    }
}
