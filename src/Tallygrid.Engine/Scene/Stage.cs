using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine.Rendering;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.Engine;

/// <summary>
/// The engine without a window: the scene graph (screen layer under a persistent overlay), tweens,
/// screens, input and assets. The window host steps it once per frame; tests step it by hand.
/// </summary>
public sealed class Stage
{
    public static Stage? Current { get; private set; }

    public Entity Root { get; } = new("Root");
    public Entity SceneLayer { get; } = new("Scenes");
    public Entity Overlay { get; } = new("Overlay");

    public Tweener Tweens { get; }
    public SceneManager Scenes { get; }
    public InputRouter Input { get; } = new();

    /// <summary>The keyboard focus of whatever screen is up; it steps after the screen and its tweens.</summary>
    public FocusNavigator Focus { get; }
    public AssetStore Assets { get; }
    public Camera Camera { get; } = new();

    /// <summary>The configured design size in world units (before fitting to the window).</summary>
    public Vector2 DesignSize { get; set; } = new(9f, 16f);
    public bool FixedRatio { get; set; }

    public const float MIN_UI_SCALE = 0.8f;
    public const float MAX_UI_SCALE = 1.5f;

    private float uiScale = 1f;
    private int windowW, windowH;

    /// <summary>
    /// The player's interface size (0.8 to 1.5): the whole interface is drawn this much larger, by
    /// showing that much less of the world across the window. Text is rasterised at the size it covers,
    /// so it stays sharp; screens lay out again through <see cref="AreaChanged"/>.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MIN_UI_SCALE, MAX_UI_SCALE) : 1f;
            if (v == uiScale)
                return;
            uiScale = v;
            if (windowW > 0)
                FitWindow(windowW, windowH);
        }
    }

    /// <summary>The visible design area after fitting.</summary>
    public DesignArea Area { get; private set; }

    public Color ClearColor { get; set; } = new(24, 26, 32);

    /// <summary>Unscaled seconds since the stage began.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long Frame { get; private set; }

    /// <summary>Raised after the scene graph's update and before tweens, every frame.</summary>
    public event Action<float>? Updated;

    /// <summary>Raised when the visible design area changes (window resized).</summary>
    public event Action<DesignArea>? AreaChanged;

    /// <summary>
    /// Whether the window has the player's attention: false while it is minimised or another window has
    /// the focus. A stage without a window always has it.
    /// </summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Listeners on the stage's own events, for the long-run diagnostics (a count that only grows is a leak).</summary>
    public (int Updated, int AreaChanged, int FocusChanged) ListenerCounts =>
        (Updated?.GetInvocationList().Length ?? 0, AreaChanged?.GetInvocationList().Length ?? 0, FocusChanged?.GetInvocationList().Length ?? 0);

    /// <summary>Runs one developer-console line from an automation script; null when there is no console.</summary>
    public Func<string, bool>? ConsoleHandler { get; set; }

    public Stage(string contentRoot)
    {
        Root.AddChild(SceneLayer);
        Root.AddChild(Overlay);
        Tweens = new Tweener();
        Scenes = new SceneManager(SceneLayer);
        Focus = new FocusNavigator(this);
        Scenes.Unloading += _ =>
        {
            Input.Forget();
            Focus.Forget();
        };
        Assets = new AssetStore(contentRoot);
        AssetStore.Current = Assets;
        Area = new DesignArea(DesignSize.X, DesignSize.Y);
        Camera.OrthoHalfHeight = DesignSize.Y * 0.5f;
        Current = this;
    }

    /// <summary>Fits the design area to a window of the given pixel size.</summary>
    public void FitWindow(int width, int height)
    {
        windowW = width;
        windowH = height;
        var area = ScreenFit.Fit(Camera, width, height, DesignSize.X / uiScale, DesignSize.Y / uiScale, FixedRatio);
        if (area != Area)
        {
            Area = area;
            AreaChanged?.Invoke(area);
        }
    }

    /// <summary>The window host reports focus here; tests call it to act as the window.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus)
            return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Advances one frame by <paramref name="dt"/> seconds: screen swap, input, updates, tweens.</summary>
    public void Step(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        Frame++;
        Scenes.ProcessPending();
        Input.Advance(dt);
        Input.Route(Root);
        Root.UpdateTree(dt, Area);
        Updated?.Invoke(dt);
        Tweens.Update(dt);
        // After the tweens, so the ring sits where its node is drawn this frame.
        Focus.Step();
        Input.EndFrame();
    }

    public void Draw(Renderer renderer)
    {
        renderer.Begin(Camera);
        Root.DrawTree(renderer, Affine.Identity, 1f);
        if (Focus.Ring.Active)
            Focus.Ring.DrawRing(renderer);
        renderer.End();
    }

    /// <summary>
    /// What the next <see cref="Draw"/> would show, folded into one number without drawing: equal values
    /// mean equal frames, so the window can leave an unchanged frame on screen.
    /// </summary>
    public ulong Signature(Renderer renderer)
    {
        renderer.BeginSignature(Camera);
        Root.DrawTree(renderer, Affine.Identity, 1f);
        return renderer.EndSignature() ^ ClearColor.PackedValue;
    }

    /// <summary>
    /// Starts decoding the textures of every active sprite on the stage (see <see cref="AssetStore.Prefetch"/>):
    /// a screen built before the window is ready then draws its first frame without decoding.
    /// </summary>
    public void PrefetchTextures() => Prefetch(Root, null);

    /// <summary>
    /// Releases the cached textures that <paramref name="candidate"/> picks and no sprite on the stage
    /// (shown or hidden) points at, itself or through its folder's atlas. Returns how many were released.
    /// </summary>
    public int ReleaseUnusedTextures(Func<string, bool> candidate)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        CollectTexturePaths(Root, used);
        return Assets.ReleaseTextures(path => candidate(path) && !used.Contains(path));
    }

    private void CollectTexturePaths(Entity e, HashSet<string> used)
    {
        if (e is Sprite { TexturePath: { Length: > 0 } path })
        {
            used.Add(path);
            if (Assets.FindRegion(path) is { } region)
                used.Add(region.AtlasPath);
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            CollectTexturePaths(children[i], used);
    }

    /// <summary>Starts decoding the textures of the active sprites that <paramref name="pick"/> picks (see <see cref="PrefetchTextures"/>).</summary>
    public void PrefetchTextures(Func<string, bool> pick) => Prefetch(Root, pick);

    private void Prefetch(Entity e, Func<string, bool>? pick)
    {
        if (!e.Active)
            return;
        if (e is Sprite { TexturePath: { Length: > 0 } path } && (pick == null || pick(path)))
            Assets.Prefetch(path);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            Prefetch(children[i], pick);
    }

    // Headless helpers used by tests: pointer actions at world positions, one frame per phase.

    public void PointerDown(Vector2 world, float dt = 1f / 60)
    {
        Input.SetPointer(world, true, false);
        Step(dt);
    }

    public void PointerUp(Vector2 world, float dt = 1f / 60)
    {
        Input.SetPointer(world, false, false);
        Step(dt);
    }

    public void Tap(Vector2 world, float dt = 1f / 60)
    {
        Input.SetPointer(world, false, false);
        Step(dt);
        PointerDown(world, dt);
        PointerUp(world, dt);
    }

    /// <summary>Presses and releases a key with its modifiers ("Shift+Space"), one frame each way.</summary>
    public void PressKey(Keys key, bool shift = false, bool ctrl = false, float dt = 1f / 60)
    {
        var chord = new KeyChord(key, shift, ctrl, false);
        Span<Keys> held = stackalloc Keys[4];
        int n = chord.Fill(held);
        Input.SetKeys(held[..n]);
        Step(dt);
        Input.SetKeys(ReadOnlySpan<Keys>.Empty);
        Step(dt);
    }

    public void RightClick(Vector2 world, float dt = 1f / 60)
    {
        Input.SetPointer(world, false, true);
        Step(dt);
        Input.SetPointer(world, false, false);
        Step(dt);
    }

    /// <summary>Steps <paramref name="seconds"/> of frames of <paramref name="dt"/>.</summary>
    public void Run(float seconds, float dt = 1f / 60)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++)
            Step(dt);
    }
}
