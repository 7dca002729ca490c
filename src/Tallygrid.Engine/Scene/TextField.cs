using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine;

/// <summary>
/// A single-line text input: while focused it takes typed characters, Backspace deletes, Enter submits.
/// Tapping it focuses it; a press anywhere else ends the typing. The caret blinks at the end of the text.
/// </summary>
public class TextField : Entity
{
    private float blink;
    private string text = "";

    public Label Text { get; }
    public Sprite Background { get; }
    public Sprite Caret { get; }
    public bool IsFocused { get; private set; }
    public int MaxLength { get; set; } = 200;
    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Raised with the text when Enter is pressed; the field is emptied afterwards.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised after every change of the text.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised when the field takes or gives up the typing focus (true when it took it).</summary>
    public event Action<bool>? FocusChanged;

    public TextField(string name, Vector2 size, float fontSize) : base(name)
    {
        Background = Add(new Sprite("Bg") { Size = size, FillWhenMissing = true });
        Text = Add(new Label("Text", "", fontSize)
        {
            HAlign = HAlign.Left,
            LocalPosition = new Vector2(-size.X * 0.5f + fontSize * 0.4f, 0),
            MaxWidth = size.X - fontSize * 0.8f,
        });
        Caret = Add(new Sprite("Caret") { Size = new Vector2(fontSize * 0.08f, fontSize * 1.1f), FillWhenMissing = true, Active = false });
        HitArea = RectF.Centered(size);
    }

    public string Value
    {
        get => text;
        set
        {
            text = value ?? "";
            if (text.Length > MaxLength)
                text = text[..MaxLength];
            Text.Text = text;
            Changed?.Invoke(text);
        }
    }

    /// <summary>The field that takes typed text now, if any: keys that type are not shortcuts while it does.</summary>
    public static TextField? Typing { get; private set; }

    /// <summary>Some field in the scene takes typed text now.</summary>
    public static bool IsTyping => Stage.Current is { } stage && TypesUnder(stage.Root);

    // Only a field of the given stage counts (tests build one stage after another).
    private static bool TypesUnder(Entity root)
    {
        if (Typing is not { IsFocused: true } t || !t.ActiveInHierarchy)
            return false;
        Entity e = t;
        while (e.Parent != null)
            e = e.Parent;
        return e == root;
    }

    /// <summary>
    /// A press on <paramref name="hit"/> (null: on nothing): anywhere but on the field that types, it ends the
    /// typing, before the pressed control acts, so keys are shortcuts again and the tap still does its own work.
    /// </summary>
    internal static void NotePress(Entity root, Entity? hit)
    {
        if (!TypesUnder(root))
            return;
        var field = Typing!;
        for (var e = hit; e != null; e = e.Parent)
        {
            if (e == field)
                return;
        }
        field.Blur();
    }

    public void Focus()
    {
        bool was = IsFocused;
        // One field types at a time: the one that had the focus gives it up first.
        if (Typing != null && Typing != this)
            Typing.Blur();
        IsFocused = true;
        Typing = this;
        blink = 0;
        // Drop whatever was typed before the field took the focus.
        var input = Stage.Current?.Input;
        while (input != null && input.TryReadTyped(out _))
        {
        }
        if (!was)
            FocusChanged?.Invoke(true);
    }

    public void Blur()
    {
        bool was = IsFocused;
        IsFocused = false;
        if (Typing == this)
            Typing = null;
        if (was)
            FocusChanged?.Invoke(false);
    }

    protected override void OnDestroy()
    {
        if (Typing == this)
            Typing = null;
    }

    public override void OnPointerPressed(in PointerEvent e)
    {
        base.OnPointerPressed(e);
        Focus();
    }

    public override void Update(float dt)
    {
        if (!IsFocused)
            return;
        blink += dt;
        var input = Stage.Current?.Input;
        if (input == null)
            return;
        bool changed = false;
        while (input.TryReadTyped(out char c))
        {
            // Enter and Backspace come as keys; their text characters are ignored so each acts once.
            if (!char.IsControl(c) && text.Length < MaxLength)
            {
                text += c;
                changed = true;
            }
        }
        if (input.KeyPressed(Keys.Back))
        {
            // The field has it, even when empty: Backspace is a shortcut elsewhere.
            input.ConsumeKey(Keys.Back);
            if (text.Length > 0)
            {
                text = text[..^1];
                changed = true;
            }
        }
        if (input.KeyPressed(Keys.Enter))
        {
            input.ConsumeKey(Keys.Enter);
            Submit();
        }
        if (changed)
        {
            Text.Text = text;
            blink = 0;
            Changed?.Invoke(text);
        }
    }

    private void Submit()
    {
        string submitted = text;
        text = "";
        Text.Text = "";
        Changed?.Invoke(text);
        Submitted?.Invoke(submitted);
    }

    public override void Draw(Renderer renderer, in Affine world, float alpha)
    {
        Caret.Active = CaretVisible;
        Caret.Color = CaretColor;
        Caret.LocalPosition = new Vector2(Text.LocalPosition.X + Text.TextSize.X + Text.FontSize * 0.08f, 0);
    }

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool CaretVisible => IsFocused && (blink % 1f) < 0.5f;
}
