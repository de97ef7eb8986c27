/*
 * Wraps an array so that equality and hash code come from the items in their order, which lets
 * records that hold one compare by value.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;

namespace Grelvo.Generators;

/// <summary>An array compared by its items, so that the generator's steps can tell when nothing has changed.</summary>
internal readonly struct EquatableArray<T>(T[] items) : IEquatable<EquatableArray<T>>, IEnumerable<T>
    where T : IEquatable<T>
{
    private readonly T[] mItems = items;

    public int Length => Items.Length;

    /// <summary>
    /// A default struct skips the constructor and leaves the field null; it then counts as empty
    /// and equals an empty array.
    /// </summary>
    private T[] Items => mItems ?? [];

    public bool Equals(EquatableArray<T> other) => Items.SequenceEqual(other.Items);

    public override bool Equals(object? other) => other is EquatableArray<T> array && Equals(array);

    /// <summary>
    /// Starts from the length and folds in each item, so equal sequences hash alike: two items
    /// hashing to 1 and 2 give (2 * 31 + 1) * 31 + 2 = 1955.
    /// </summary>
    public override int GetHashCode() => Items.Aggregate(Items.Length, (hash, item) => (hash * 31) + item.GetHashCode());

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
