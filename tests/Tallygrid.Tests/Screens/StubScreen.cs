using Tallygrid.Screens;
using Tallygrid.UI;

namespace Tallygrid.Tests.Screens;

/// <summary>An empty screen that opens at once: a stand-in for a screen of another part.</summary>
internal sealed class StubScreen : Scene
{
    public StubScreen(string name) : base(name)
    {
    }

    protected override void Start() => Open(Cover.DEFAULT_DURATION);
}
