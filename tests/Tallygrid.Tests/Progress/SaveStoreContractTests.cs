/*
 * Exercises SaveMan on a real store file, mostly by writing, reopening through StoreFolder and
 * reading again, so that the answers come from disk. The round-trip theory draws its cases from
 * Values, where Stored hides each value's type behind two delegates, and compares results as text
 * made by Canon. The other tests pin down the side effects callers depend on: a load that stores
 * its default, lists spread over one key per element plus a count, and what remains after delete
 * and clear.
 */
using System.Globalization;
using System.Text;
using Tallygrid.Progress;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// The store's promises, checked on the real file with the real encoding: exact round trips across a
/// restart, load-with-default, the element-by-element list scheme, delete, clear and the counter.
/// </summary>
[Collection("Statics")]
public sealed class SaveStoreContractTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A value to store, with the generic call its type needs.</summary>
    public sealed class Stored
    {
        /// <summary>
        /// Used by ToString alone, so a test runner can show a readable case name.
        /// </summary>
        private readonly string name;
        public readonly object Value;
        /// <summary>
        /// Save and Load close over the type argument of Of, so the theory can make the right
        /// generic call although Value is a plain object. For "int -1" they call Save and Load with
        /// int.
        /// </summary>
        public readonly Action<SaveMan, string> Save;
        public readonly Func<SaveMan, string, object?> Load;

        private Stored(string name, object value, Action<SaveMan, string> save, Func<SaveMan, string, object?> load)
        {
            this.name = name;
            Value = value;
            Save = save;
            Load = load;
        }

        /// <summary>Loads with a default of the same type that differs from every value here.</summary>
        public static Stored Of<T>(string name, T value, T other) =>
            new(name, value!, (s, k) => s.Save(k, value), (s, k) => s.Load(k, other));

        public override string ToString() => name;
    }

    /// <summary>
    /// Picks the ends of the number ranges, floats that == cannot tell apart or match (-0 and NaN),
    /// text with a zero character inside, and empty lists both alone and as rows.
    /// </summary>
    public static TheoryData<Stored> Values() => new()
    {
        Stored.Of("bool true", true, false),
        Stored.Of("bool false", false, true),
        Stored.Of("int min", int.MinValue, 1),
        Stored.Of("int max", int.MaxValue, 1),
        Stored.Of("int -1", -1, 1),
        Stored.Of("long min", long.MinValue, 1L),
        Stored.Of("long max", long.MaxValue, 1L),
        Stored.Of("ulong max", ulong.MaxValue, 1UL),
        Stored.Of("float NaN", float.NaN, 1f),
        Stored.Of("float -0", -0f, 0f),
        Stored.Of("float max", float.MaxValue, 1f),
        Stored.Of("float smallest", float.Epsilon, 1f),
        Stored.Of("float -inf", float.NegativeInfinity, 1f),
        Stored.Of("float 0.1", 0.1f, 1f),
        Stored.Of("string empty", "", "x"),
        Stored.Of("string unicode", "Zoë · 数独 · 🎲 · \u0000 end", "x"),
        Stored.Of("int[] empty", Array.Empty<int>(), new[] { 9 }),
        Stored.Of("int[]", new[] { 0, -7, int.MaxValue }, new[] { 9 }),
        Stored.Of("List<int> empty", new List<int>(), new List<int> { 9 }),
        Stored.Of("List<int>", new List<int> { 3, 1, 4 }, new List<int> { 9 }),
        Stored.Of("int[][] empty", Array.Empty<int[]>(), new[] { new[] { 9 } }),
        Stored.Of("int[][] empty rows", new[] { Array.Empty<int>(), new[] { 1, 2 }, Array.Empty<int>() }, new[] { new[] { 9 } }),
        Stored.Of("bool[][]", new[] { new[] { true, false }, Array.Empty<bool>() }, new[] { new[] { true } }),
        Stored.Of("float[][]", new[] { new[] { float.NaN, -0f, float.MaxValue }, Array.Empty<float>() }, new[] { new[] { 9f } }),
        Stored.Of("string[][]", new[] { new[] { "", "ä", "two words" }, Array.Empty<string>() }, new[] { new[] { "x" } }),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_storable_type_comes_back_exactly_after_a_restart(Stored v)
    {
        var save = folder.Open();
        v.Save(save, "value");
        // Closes and reopens the store, so a value held only in memory would be lost here.
        save = folder.Reopen(save);

        object? back = v.Load(save, "value");
        Assert.NotNull(back);
        // Demands the exact type: a List<int> that came back as int[] would fail even with equal
        // elements.
        Assert.IsType(v.Value.GetType(), back);
        Assert.Equal(Canon(v.Value), Canon(back));
        Assert.Empty(StoreFolder.StoreLog());
    }

    [Fact]
    public void A_key_holds_one_value_whatever_type_was_written_before()
    {
        var save = folder.Open();
        save.Save("k", 5);
        save.Save("k", new[] { new[] { "five" } });
        save.Save("k", "five");
        save = folder.Reopen(save);

        Assert.Equal("five", save.Load("k", ""));
        // Three writes of different types leave one row, so no type has a key of its own.
        Assert.Equal(new[] { "k" }, save.Backend.Keys());
    }

    [Fact]
    public void Loading_a_missing_key_stores_its_default_which_later_defaults_do_not_change()
    {
        var save = folder.Open();
        Assert.False(save.Exists("hint"));
        // The key is missing, so the default 3 is returned and also written, which the next line
        // and the reopened store confirm.
        Assert.Equal(3, save.Load("hint", 3));
        Assert.True(save.Exists("hint"));

        save = folder.Reopen(save);
        Assert.True(save.Exists("hint"));
        // The stored 3 wins over the new default 10.
        Assert.Equal(3, save.Load("hint", 10));
    }

    [Fact]
    public void A_list_without_its_count_stores_the_default_element_by_element()
    {
        var save = folder.Open();
        // With no themes_count present, the default is written out as themes_count = 3 and
        // themes_0 to themes_2 = 0, 2, 5.
        var got = save.LoadList("themes", new[] { 0, 2, 5 });
        Assert.Equal(new[] { 0, 2, 5 }, got);

        save = folder.Reopen(save);
        Assert.Equal(3, save.Load("themes_count", -1));
        Assert.Equal(new[] { 0, 2, 5 }, new[] { save.Load("themes_0", -1), save.Load("themes_1", -1), save.Load("themes_2", -1) });
        // The count now exists, so the default holding 9 is ignored.
        Assert.Equal(new[] { 0, 2, 5 }, save.LoadList("themes", new[] { 9 }));
    }

    [Fact]
    public void A_missing_element_of_a_stored_list_comes_back_empty_and_is_stored()
    {
        var save = folder.Open();
        save.SaveList("maths", new[] { 4, 6, 8 });
        save.SaveList("names", new[] { "a", "b", "c" });
        // Removes only the middle element; maths_count still says 3, so the list keeps its length
        // and has a hole.
        save.Delete("maths_1");
        save.Delete("names_1");
        save = folder.Reopen(save);

        // The hole is filled with the element type's empty value, 0 for int and "" for string, and
        // the elements after it keep their places.
        Assert.Equal(new[] { 4, 0, 8 }, save.LoadList("maths", Array.Empty<int>()));
        Assert.Equal(new[] { "a", "", "c" }, save.LoadList("names", Array.Empty<string>()));
        save = folder.Reopen(save);
        Assert.True(save.Exists("maths_1"));
        // Returns 0 and not the default 9, because LoadList wrote the filled element back.
        Assert.Equal(0, save.Load("maths_1", 9));
        Assert.Equal("", save.Load("names_1", "x"));
    }

    [Fact]
    public void A_shorter_list_is_read_by_its_count_and_leaves_the_old_tail()
    {
        var save = folder.Open();
        save.SaveList("gifts", new[] { 1, 2, 3, 4, 5 });
        // Rewrites the count to 2 and the first two elements; gifts_2 to gifts_4 stay from the
        // longer list, out of reach of LoadList but still there as keys.
        save.SaveList("gifts", new[] { 8, 9 });
        save = folder.Reopen(save);

        Assert.Equal(new[] { 8, 9 }, save.LoadList("gifts", Array.Empty<int>()));
        Assert.True(save.Exists("gifts_2"));
        Assert.True(save.Exists("gifts_4"));
    }

    [Fact]
    public void Deleting_a_missing_key_changes_nothing()
    {
        var save = folder.Open();
        save.Save("coin", 4);
        save.Delete("nothing");
        save.Delete("coin");
        // The second deletion finds the key already gone, and must not count as a failed write.
        save.Delete("coin");

        Assert.False(save.WriteFailed);
        Assert.Empty(save.Backend.Keys());
        Assert.Empty(StoreFolder.StoreLog());
    }

    [Fact]
    public void The_counter_survives_a_restart_and_clear_removes_it_like_a_new_installation()
    {
        var save = folder.Open();
        save.Init();
        Assert.Equal(0UL, save.counter);
        for (int i = 0; i < 3; i++)
            save.counter = save.counter + 1;
        save.Save("coin", 12);

        save = folder.Reopen(save);
        // Init is called again before the counter is read on the reopened store; three steps from
        // 0 make 3.
        save.Init();
        Assert.Equal(3UL, save.counter);

        save.Clear();
        Assert.False(save.Exists("counter"));
        Assert.False(save.Exists("coin"));
        save = folder.Reopen(save);
        // Looked at before Init, so the empty list shows what Clear left on disk.
        Assert.Empty(save.Backend.Keys());
        save.Init();
        Assert.Equal(0UL, save.counter);
    }

    /// <summary>Type and bits of a value, floats by their bit pattern so NaN and -0 count.</summary>
    private static string Canon(object? v)
    {
        var sb = new StringBuilder();
        Write(sb, v);
        return sb.ToString();

        static void Write(StringBuilder sb, object? v)
        {
            switch (v)
            {
                // The bit pattern keeps apart what printing or == might merge: 0f gives f:00000000
                // and -0f gives f:80000000.
                case float f:
                    sb.Append("f:").Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
                    break;
                // Must come before the list case, since a string is itself a sequence of
                // characters.
                case string s:
                    sb.Append("s:\"").Append(s).Append('"');
                    break;
                case System.Collections.IEnumerable list:
                    // The type name keeps empty lists of different types apart. For example, the
                    // int array 4, 6 becomes Int32[][Int32:4,Int32:6,].
                    sb.Append(v.GetType().Name).Append('[');
                    foreach (var x in list)
                    {
                        Write(sb, x);
                        sb.Append(',');
                    }
                    sb.Append(']');
                    break;
                default:
                    // The type name separates equal numbers of different types, such as Int32:1
                    // and Int64:1.
                    sb.Append(v?.GetType().Name).Append(':').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
                    break;
            }
        }
    }
}
