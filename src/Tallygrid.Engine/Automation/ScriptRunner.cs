/*
 * Works as a state machine that moves on once a frame. BeforeStep runs commands until one needs a
 * frame, then sends the pointer to the stage; Run returns false to be called again for the same
 * command next frame. The index, elapsed, phase and phaseFrames fields remember where that command
 * stands and are cleared when it ends. AfterDraw must follow the drawing of a frame, since a
 * screenshot command waits until it has run. Failures only add to a count, and Finish turns that
 * count into the exit code.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallygrid.Engine;

/// <summary>
/// Plays an automation script in the real window, one command after another, injecting input into
/// the stage instead of reading the devices. Expectation failures are printed one per line; "quit"
/// (or the end of the script) exits with 0 when every expectation held and 1 otherwise.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly AutomationScript script;
    private readonly Stage stage;
    private readonly IScriptHost host;
    /// <summary>
    /// The command in progress; equal to the number of commands once the script has run out.
    /// </summary>
    private int index;
    /// <summary>
    /// Seconds spent in the current command, for waits, presses, drags and the limit of an "until".
    /// </summary>
    private float elapsed;
    /// <summary>
    /// Calls counted within the current command; for pointer commands only from the moment the
    /// button goes down.
    /// </summary>
    private int phaseFrames;
    /// <summary>
    /// The step a tap, press, wheel, drag or shot has reached; 0 means not started.
    /// </summary>
    private int phase;
    /// <summary>
    /// In window pixels. It outlives the command that set it, so the pointer rests there until
    /// another one moves it.
    /// </summary>
    private Vector2 pointer;
    private Vector2 dragStart;
    private bool pointerLeft, pointerRight;
    /// <summary>
    /// File name of a screenshot not yet written, or null. AfterDraw clears it, and the shot
    /// command is done only then.
    /// </summary>
    private string? pendingShot;
    /// <summary>
    /// Counts failed screenshots, missing nodes and failed console commands as well as
    /// expectations.
    /// </summary>
    private int failures;
    private bool finished;

    public ScriptRunner(AutomationScript script, Stage stage, IScriptHost host)
    {
        this.script = script;
        this.stage = stage;
        this.host = host;
    }

    /// <summary>
    /// Does not stop the script: the caller still reports its command as done, so later failures
    /// are printed in the same run.
    /// </summary>
    private void Fail(ScriptCommand c, string reason)
    {
        failures++;
        Console.WriteLine($"expect failed at line {c.Line}: {reason}");
    }

    public void BeforeStep(float dt)
    {
        if (finished)
            return;
        // Commands that take no frame run back to back; the first that needs frames holds the script.
        // A pointer command ends with a frame of its own for the release (or the wheel), stepped with the
        // pointer where it was: the next command may move the pointer, and a long frame can end a short
        // wait at once, so a release shared with the next command's first frame would land on its node.
        while (index < script.Commands.Count)
        {
            var c = script.Commands[index];
            if (!Run(c, dt))
                break;
            index++;
            // These counters are shared by all commands, so a value left over would make the next
            // one start halfway through.
            elapsed = 0;
            phase = 0;
            phaseFrames = 0;
            // After a "quit" the end-of-script check below must not be reached, and no more input
            // is sent.
            if (finished)
                return;
        }
        if (index >= script.Commands.Count && !finished)
            Finish();
        // Sent even when the current command has nothing to do with the pointer, and converted
        // anew, so the pointer keeps its window pixel when the camera changes.
        stage.Input.SetPointer(stage.Camera.PixelToWorld(pointer), pointerLeft, pointerRight);
    }

    /// <summary>True when the coming frame's back buffer is to be written as a screenshot.</summary>
    public bool WantsShot => pendingShot != null;

    public void AfterDraw()
    {
        if (pendingShot == null)
            return;
        try
        {
            host.SaveScreenshot(pendingShot);
            Console.WriteLine($"screenshot {pendingShot}");
        }
        catch (Exception ex)
        {
            // A screenshot that cannot be written fails the run but does not end it.
            failures++;
            Console.WriteLine($"screenshot {pendingShot} failed: {ex.Message}");
        }
        // Cleared after a failure too; otherwise the shot command would wait forever.
        pendingShot = null;
    }

    /// <summary>
    /// Returns false so that the Key case can hold the key down and ask for another frame in one
    /// expression.
    /// </summary>
    private bool RunKeyDown(Keys key)
    {
        stage.Input.SetKey(key, true);
        return false;
    }

    private void Finish()
    {
        finished = true;
        if (failures > 0)
            Console.WriteLine($"script finished with {failures} failed expectation(s)");
        host.Quit(failures == 0 ? 0 : 1);
    }

    /// <summary>Runs or continues a command; true when it is done.</summary>
    private bool Run(ScriptCommand c, float dt)
    {
        switch (c.Op)
        {
            case ScriptOp.Wait:
                // "wait 0" is done in its first call and takes no frame. At 0.25 s a frame, "wait
                // 0.5" lets one frame pass and ends in the second call, where the next command
                // starts at once.
                elapsed += dt;
                return elapsed >= c.Seconds;
            case ScriptOp.Tap:
            case ScriptOp.RightTap:
            case ScriptOp.Press:
                return RunPointer(c, dt);
            case ScriptOp.Wheel:
                // One frame with the pointer over the target, one with the wheel turned, and done
                // in the third call.
                if (phase == 0)
                {
                    if (!TryTargetPixel(c, out pointer))
                    {
                        Fail(c, $"no node to scroll at {c.Target}");
                        return true;
                    }
                    phase = 1;
                    return false;
                }
                if (phase == 1)
                {
                    stage.Input.AddWheel(c.Seconds);
                    phase = 2;
                    return false;
                }
                return true;
            case ScriptOp.Drag:
                return RunDrag(c, dt);
            case ScriptOp.Key:
                // The result can be ignored because AutomationScript refused unknown keys while
                // parsing.
                KeyChord.TryParse(c.Text, out var chord);
                Span<Keys> held = stackalloc Keys[4];
                int count = chord.Fill(held);
                phaseFrames++;
                // The modifiers go down a frame before the key and come up after it, as fingers do.
                if (phaseFrames == 1)
                {
                    // The last of the count entries stands for the key itself, so the loops stop
                    // one short and touch only modifiers.
                    for (int i = 0; i < count - 1; i++)
                        stage.Input.SetKey(held[i], true);
                    // A key without modifiers has nothing to wait for and goes down in the first
                    // frame already.
                    return count == 1 ? RunKeyDown(chord.Key) : false;
                }
                if (phaseFrames <= 3)
                    return RunKeyDown(chord.Key);
                // Call 4 lifts the key and then the modifiers, and returns false so that one frame
                // is stepped with them up. Call 5 ends the command.
                stage.Input.SetKey(chord.Key, false);
                for (int i = 0; i < count - 1; i++)
                    stage.Input.SetKey(held[i], false);
                return phaseFrames > 4;
            case ScriptOp.Type:
                // All characters go in within one call and no frame is taken.
                foreach (char ch in c.Text)
                    stage.Input.TypeChar(ch);
                return true;
            case ScriptOp.Console:
                if (stage.ConsoleHandler == null)
                    Fail(c, "this build has no developer console");
                else if (!stage.ConsoleHandler(c.Text))
                    Fail(c, $"console command \"{c.Text}\" failed");
                return true;
            case ScriptOp.Shot:
                // The frame has to be drawn before the next command may change anything, so the
                // command holds until AfterDraw has cleared the name.
                if (phase == 0)
                {
                    pendingShot = c.Text;
                    phase = 1;
                    return false;
                }
                return pendingShot == null;
            case ScriptOp.Resize:
                host.Resize(c.Width, c.Height);
                return true;
            case ScriptOp.Focus:
                stage.SetFocus(c.Text == "on");
                return true;
            case ScriptOp.ExpectScene:
                if (stage.Scenes.CurrentName != c.Text)
                    Fail(c, $"scene is \"{stage.Scenes.CurrentName}\", not \"{c.Text}\"");
                return true;
            case ScriptOp.ExpectActive:
            case ScriptOp.ExpectInactive:
            {
                // A missing node fails "inactive" as well as "active", so a mistyped path cannot
                // pass.
                var node = FindNode(c.Target.Path!);
                bool want = c.Op == ScriptOp.ExpectActive;
                if (node == null)
                    Fail(c, $"no node at @{c.Target.Path}");
                else if (IsShown(node) != want)
                    Fail(c, $"@{c.Target.Path} is {(want ? "inactive" : "active")}");
                return true;
            }
            case ScriptOp.ExpectText:
            {
                var node = FindNode(c.Target.Path!);
                // The match is exact, including case and inner blanks.
                if (node is not Label label)
                    Fail(c, node == null ? $"no node at @{c.Target.Path}" : $"@{c.Target.Path} is not a label");
                else if (label.Text != c.Text)
                    Fail(c, $"@{c.Target.Path} shows \"{label.Text}\", not \"{c.Text}\"");
                return true;
            }
            case ScriptOp.ExpectMinText:
            {
                float ppu = stage.Camera.PixelsPerUnit;
                var (px, label) = LayoutProbe.SmallestText(stage.Root, ppu);
                // No shown text at all passes. The 0.01 absorbs rounding: for a minimum of 12,
                // 11.995 px passes and 11.98 px fails.
                if (label != null && px < c.Seconds - 0.01f)
                    Fail(c, $"text \"{label.Text}\" at @{label.PathFrom(stage.Scenes.Current ?? stage.Root)} is {px:F1} px, under {c.Seconds:F1}");
                return true;
            }
            case ScriptOp.ExpectApart:
            {
                var cover = FindNode(c.Target.Path!);
                var texts = FindNode(c.Text);
                // When both nodes are missing, the message names the cover.
                if (cover == null || texts == null)
                    Fail(c, $"no node at @{(cover == null ? c.Target.Path : c.Text)}");
                else if (LayoutProbe.CoveredText(cover, texts) is { } hidden)
                    Fail(c, $"@{c.Target.Path} covers \"{hidden.Text}\" of @{c.Text}");
                return true;
            }
            case ScriptOp.ExpectInside:
            {
                var node = FindNode(c.Target.Path!);
                if (node == null)
                    Fail(c, $"no node at @{c.Target.Path}");
                else if (LayoutProbe.Outside(node, stage.Area) is { } outside)
                    Fail(c, $"{outside.Name} of @{c.Target.Path} reaches outside the window");
                return true;
            }
            case ScriptOp.UntilScene:
            case ScriptOp.UntilActive:
            case ScriptOp.UntilInactive:
            {
                // A missing node does not satisfy "inactive" either; the wait goes on until the
                // node exists and is hidden, or time runs out.
                bool holds = c.Op == ScriptOp.UntilScene
                    ? stage.Scenes.CurrentName == c.Text
                    : FindNode(c.Target.Path!) is { } node && IsShown(node) == (c.Op == ScriptOp.UntilActive);
                if (holds)
                    return true;
                // Time is added after the test, so a condition that already holds costs no frame
                // and one that comes true in the last call still counts. With a limit of 1 and
                // 0.25 s a frame, the fourth call fails.
                elapsed += dt;
                if (elapsed < c.Seconds)
                    return false;
                Fail(c, c.Op == ScriptOp.UntilScene
                    ? $"scene is still \"{stage.Scenes.CurrentName}\", not \"{c.Text}\", after {c.Seconds:0.#} s"
                    : $"@{c.Target.Path} is not {(c.Op == ScriptOp.UntilActive ? "active" : "inactive")} after {c.Seconds:0.#} s");
                return true;
            }
            case ScriptOp.Quit:
                Finish();
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// A tap takes four frames: hover, two with the button down, one for the release; the fifth
    /// call reports it done.
    /// </summary>
    private bool RunPointer(ScriptCommand c, float dt)
    {
        if (phase == 0)
        {
            if (!TryTargetPixel(c, out pointer))
            {
                Fail(c, $"no node to tap at {c.Target}");
                return true;
            }
            // One frame hovering first, so the node sees the pointer enter before the press.
            pointerLeft = pointerRight = false;
            phase = 1;
            return false;
        }
        if (phase == 1)
        {
            if (c.Op == ScriptOp.RightTap)
                pointerRight = true;
            else
                pointerLeft = true;
            phaseFrames++;
            // The first call with the button down adds no time. At 0.25 s a frame, "press ... 0.5"
            // counts 0, 0.25, 0.5 and so holds for three frames.
            elapsed += phaseFrames > 1 ? dt : 0;
            bool held = c.Op == ScriptOp.Press ? elapsed >= c.Seconds && phaseFrames >= 2 : phaseFrames >= 2;
            if (held)
                phase = 2;
            return false;
        }
        if (phase == 2)
        {
            pointerLeft = pointerRight = false;
            phase = 3;
            return false;
        }
        return true;
    }

    /// <summary>Press at the target, move by the offset in a straight line over the seconds, hold one frame, release.</summary>
    private bool RunDrag(ScriptCommand c, float dt)
    {
        if (phase == 0)
        {
            if (!TryTargetPixel(c, out dragStart))
            {
                Fail(c, $"no node to drag at {c.Target}");
                return true;
            }
            pointer = dragStart;
            pointerLeft = false;
            phase = 1;
            return false;
        }
        if (phase == 1)
        {
            pointerLeft = true;
            phaseFrames++;
            if (phaseFrames > 1)
                elapsed += dt;
            // A drag of 0 seconds goes straight to the end, which also avoids dividing by zero.
            float t = c.Seconds <= 0 ? 1f : Math.Clamp(elapsed / c.Seconds, 0f, 1f);
            // Computed from the start and not added up, so it ends exactly at start plus offset.
            // With DX 40, 0.5 s and 0.25 s a frame, the pointer stands at +0, +20 and +40.
            pointer = dragStart + c.Offset * t;
            // At least three frames with the button down, even for a drag of 0 seconds.
            if (t >= 1f && phaseFrames >= 3)
                phase = 2;
            return false;
        }
        if (phase == 2)
        {
            pointerLeft = false;
            phase = 3;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Callers ask once, when their command starts, so a node that moves later is not followed. A
    /// hidden node still yields a pixel; only a path that finds nothing returns false.
    /// </summary>
    private bool TryTargetPixel(ScriptCommand c, out Vector2 pixel)
    {
        if (c.Target.Path == null)
        {
            pixel = c.Target.Pixel;
            return true;
        }
        var node = FindNode(c.Target.Path);
        if (node == null)
        {
            pixel = default;
            return false;
        }
        // A node without a hit area is aimed at by its own origin.
        var local = node.HitArea?.Center ?? Vector2.Zero;
        pixel = stage.Camera.WorldToPixel(node.WorldTransform.Apply(local));
        return true;
    }

    private Entity? FindNode(string path)
    {
        // The current scene comes first, so its node wins over one with the same path in the
        // overlay. Without a scene only the overlay is searched.
        return stage.Scenes.Current?.Find(path) ?? stage.Overlay.Find(path);
    }

    /// <summary>
    /// Uses the same limits as LayoutProbe.IsShown, so "active" here agrees with what the layout
    /// checks count as shown; change both together.
    /// </summary>
    private static bool IsShown(Entity node)
    {
        if (!node.ActiveInHierarchy || node.WorldAlpha <= 0.001f)
            return false;
        var m = node.WorldTransform;
        // The determinant is the area scale: a node shrunk to 0.00005 both ways has 2.5e-9 and
        // counts as hidden, while a mirrored one is negative and needs the Abs.
        return MathF.Abs(m.Determinant) > 1e-8f;
    }
}
