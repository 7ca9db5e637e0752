/*
 * Tests ChunkedList against the standard List by applying the same random operations to both.
 * CsCheck generates arrays of 1 to 25 operations, and after each one the two must agree on count,
 * order and the index of the last item. Additions come in batches of up to 6,000, so the sequences
 * also work across chunk borders. Items are compared by reference, so an equal-looking but
 * different object counts as a mismatch.
 */
using CsCheck;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Scene;

public class ChunkedListTests
{
    private sealed class Item(int value)
    {
        public int Value { get; } = value;
    }

    private enum Op { AddMany, Insert, RemoveAt, Remove, RemoveAll, Set, Clear }

    /// <summary>
    /// The first number of each pair is a weight out of 16, so adding is likeliest and clearing
    /// rare, which lets lists grow. A is a raw number that each operation reduces to a valid index,
    /// and B is a batch size or a source for a divisor.
    /// </summary>
    private static readonly Gen<(Op Op, int A, int B)> GenOp =
        Gen.Select(Gen.Frequency((4, Gen.Const(Op.AddMany)), (3, Gen.Const(Op.Insert)), (3, Gen.Const(Op.RemoveAt)),
                       (2, Gen.Const(Op.Remove)), (1, Gen.Const(Op.RemoveAll)), (2, Gen.Const(Op.Set)), (1, Gen.Const(Op.Clear))),
                   Gen.Int[0, int.MaxValue], Gen.Int[1, 6_000]);

    [Fact]
    public void A_chunked_list_keeps_the_same_items_in_the_same_order_as_a_list_across_its_chunks()
    {
        GenOp.Array[1, 25].Sample(ops =>
        {
            var list = new List<Item>();
            var chunked = new ChunkedList<Item>();
            // Gives each item a new number and each object is added only once, so a second Remove
            // must fail and the last item has just one index.
            int next = 0;
            foreach (var (op, a, b) in ops)
            {
                int n = list.Count;
                switch (op)
                {
                    case Op.AddMany:
                        // Enough at once to cross from one chunk into the next.
                        for (int i = 0; i < b; i++)
                        {
                            var item = new Item(next++);
                            list.Add(item);
                            chunked.Add(item);
                        }
                        break;
                    case Op.Insert:
                        var inserted = new Item(next++);
                        // Taking the remainder by n + 1 allows index n, an insert at the very end,
                        // and also works on an empty list, where the index is 0.
                        list.Insert(a % (n + 1), inserted);
                        chunked.Insert(a % (n + 1), inserted);
                        break;
                    // On an empty list the guard matches no case, so a % 0 is never computed and
                    // the comparison below still runs.
                    case Op.RemoveAt when n > 0:
                        // Half the time the last one, the way colliders leave their list.
                        int at = a % 2 == 0 ? n - 1 : a % n;
                        list.RemoveAt(at);
                        chunked.RemoveAt(at);
                        break;
                    case Op.Remove when n > 0:
                        var gone = list[a % n];
                        Assert.Equal(list.Remove(gone), chunked.Remove(gone));
                        Assert.False(chunked.Remove(gone));
                        break;
                    case Op.RemoveAll:
                        // The divisor lies between 2 and 6; with b = 7 it is 4 and items 0, 4, 8
                        // and so on go. That leaves gaps all through the list, not just at one
                        // end.
                        int k = b % 5 + 2;
                        Assert.Equal(list.RemoveAll(i => i.Value % k == 0), chunked.RemoveAll(i => i.Value % k == 0));
                        break;
                    case Op.Set when n > 0:
                        var swapped = new Item(next++);
                        list[a % n] = swapped;
                        chunked[a % n] = swapped;
                        break;
                    case Op.Clear:
                        list.Clear();
                        chunked.Clear();
                        break;
                }
                Assert.Equal(list.Count, chunked.Count);
                Assert.True(list.SequenceEqual(chunked), $"after {op}: the items differ");
                // The last item makes the search pass through all chunks, so an error in adding up
                // their sizes would show here.
                if (list.Count > 0) Assert.Equal(list.Count - 1, chunked.IndexOf(list[^1]));
            }
            Assert.Equal(list, chunked.ToArray());
            Assert.Equal(-1, chunked.IndexOf(new Item(-1)));
            // Count is the first index out of range, and this also holds when the operations left
            // the list empty, where it is 0.
            Assert.Throws<ArgumentOutOfRangeException>(() => chunked[chunked.Count]);
        }, iter: 60);
    }
}
