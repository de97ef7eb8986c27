using Grelvo.Core;

namespace Grelvo.Boards;

/// <summary>The one random source of the board rules, reseeded from itself for every level.</summary>
public static class BlockRandom
{
    private static Random sRandom = new();

    public static void RandomSeedInit(int seed) => sRandom = new Random(seed);

    public static void RandomSeedNext() => RandomSeedInit(sRandom.Next());

    /// <summary>An integer in [0, max); 0 when that range is empty.</summary>
    public static int Next(int max) => sRandom.Next(Math.Max(max, 0));

    /// <summary>A number in [0, 1).</summary>
    public static float NextFloat() => sRandom.NextSingle();

    public static int ChooseWithChance(List<int> weights)
    {
        int total = 0;
        foreach (int weight in weights)
            total += weight;
        return ChooseWithChance(weights, total);
    }

    /// <summary>A weighted index. A draw beyond the weights gives the last index, so -1 for no weights.</summary>
    public static int ChooseWithChance(List<int> weights, int total)
    {
        int draw = Next(total);
        int sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            if (draw >= sum && draw < sum + weights[i])
                return i;
            sum += weights[i];
        }
        return weights.Count - 1;
    }

    public static T RandomElement<T>(T[] array) => array[Next(array.Length)];

    public static T RandomElement<T>(SharedList<T> list) => list.buffer[Next(list.size)];

    public static void ShuffleSharedList<T>(SharedList<T> list) => ShuffleTogether(list.size, list.buffer);

    /// <summary>Shuffles arrays of equal length so that the elements at one index stay together.</summary>
    public static void Shuffle<T>(params ReadOnlySpan<T[]> arrays) => ShuffleTogether(arrays[0].Length, arrays);

    /// <summary>Reorders every array so that element i is the old element <c>order[i]</c>.</summary>
    public static void ShuffleWithOrder(IEnumerable<Array> arrays, ReadOnlySpan<int> order)
    {
        foreach (Array array in arrays)
        {
            var old = (Array)array.Clone();
            for (int i = 0; i < order.Length; i++)
                array.SetValue(old.GetValue(order[i]), i);
        }
    }

    /// <summary>A fresh id for tweens: 32 hexadecimal digits.</summary>
    public static string GenerateUniqueID() => GameAppLogic.GenerateUniqueID();

    private static void ShuffleTogether<T>(int count, params ReadOnlySpan<T[]> arrays)
    {
        for (int last = count - 1; last > 0; last--)
        {
            int pick = Next(last + 1);
            foreach (T[] array in arrays)
                (array[pick], array[last]) = (array[last], array[pick]);
        }
    }
}
