using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

public class GameEventTests
{
    [Fact]
    public void Listeners_ChangedWhileRaised_KeepOrderAndSkipRemovedOnes()
    {
        var ev = new GameEvent<int>();
        var calls = new List<string>();
        Action<int>? b = null;
        Action<int> late = _ => calls.Add("late");
        Action<int> a = v =>
        {
            calls.Add("a" + v);
            ev.RemoveListener(b!);   // a later listener removed mid-raise must not run
            ev.AddListener(late);    // one added mid-raise runs after the others
        };
        b = _ => calls.Add("b");
        Action<int> c = _ => calls.Add("c");
        ev.AddListener(a);
        ev.AddListener(b);
        ev.AddListener(c);

        ev.Invoke(1);

        Assert.Equal(new[] { "a1", "c", "late" }, calls);
        Assert.Equal(3, ev.Count);
    }

    [Fact]
    public void RemoveAll_DuringNestedRaise_StopsEveryLaterListener()
    {
        var ev = new GameEvent();
        int outer = 0, after = 0;
        bool nested = false;
        ev.AddListener(() =>
        {
            outer++;
            if (!nested)
            {
                nested = true;
                ev.Invoke();         // the same event raised from inside itself
                ev.RemoveAllListeners();
            }
        });
        ev.AddListener(() => after++);

        ev.Invoke();

        Assert.Equal(2, outer);
        Assert.Equal(1, after);      // ran in the nested raise only
        Assert.Equal(0, ev.Count);
        ev.Invoke();                 // the swept list raises nothing and does not throw
        Assert.Equal(2, outer);
    }
}
