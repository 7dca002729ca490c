using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Puzzle;
using Tallygrid.UI;

namespace Tallygrid.Session;

// The hint: which cell it shows and why, the spark that flies to it, and the lit lines and sentence it leaves.
public sealed partial class Game
{
    /// <summary>Seconds the hint's sentence and lit lines stay, unless a cell is switched first.</summary>
    public const float HINT_TEXT_TIME = 6f;

    /// <summary>Text size of the hint's sentence (world units), and its distance above the bottom edge.</summary>
    public const float HINT_TEXT_SIZE = 0.4f;
    public const float HINT_TEXT_Y = 2.05f;

    private readonly HintFinder hintFinder = new();
    private readonly PuzzleSheet hintSheet = new();
    private HintAdvice? hintAdvice;
    private Tween? hintTextHide;
    private int hintBuild;

    /// <summary>What the last hint showed: its cell, the state it asks for, its lines and its sentence; null when it fell back to the stored solution.</summary>
    public HintAdvice? LastHint => hintAdvice;

    /// <summary>
    /// Points at one cell with a spark flying from the hint button, and spends a hint. The cell is one no
    /// solution keeps in its state with the player's locks, else the next one deduction settles; when it
    /// lands, the deciding line lights up and a sentence says why. A board the solver cannot judge falls
    /// back to the cells that differ from the stored solution. While a spark flies further taps do
    /// nothing. With no hints left the channels that sell hints open the hint panel; with nothing to
    /// show, a toast says so and nothing is spent.
    /// </summary>
    public void Hint()
    {
        if (hintAnimation)
            return;
        Sfx("btn_2");
        if (player == null || player.hint <= 0)
        {
            var host = AppMan.ins?.host;
            if (host is AppMan.Host.GooglePlay or AppMan.Host.GameDistribution)
            {
                panelGetHint.Open();
                Sfx("swoosh");
            }
            return;
        }
        hintSheet.Load(board, binaryLength);
        var advice = hintFinder.Find(hintSheet, random);
        Node node;
        if (advice != null)
        {
            node = board.nodes[advice.cell / board.Columns][advice.cell % board.Columns];
        }
        else
        {
            var wrong = board.GetWrongNodes();
            if (wrong.Count == 0)
            {
                PopupWarning.ins?.Show(NO_HINT_TEXT);
                return;
            }
            node = wrong[random.Next(wrong.Count)];
        }
        HideHintMarks();
        hintAdvice = advice;
        player.AddHint(-1);
        hintUsage++;
        hintAnimation = true;
        hintNode = node;
        hintBuild = board.builds;

        hintParticle.LocalPosition = panelMenu.btnHint.icon.WorldPosition;
        hintParticle.Play();
        Sfx("hint");
        var tw = Tweens;
        if (tw == null)
        {
            hintParticle.LocalPosition = node.WorldPosition;
            HintLand();
        }
        else
        {
            tw.Kill(hintParticle);
            tw.Move(hintParticle, node.WorldPosition, HINT_FLIGHT);
            tw.DelayedCall(HINT_FLIGHT, hintLand);
            hintAnimationHideDelay?.Kill();
            hintAnimationHideDelay = tw.DelayedCall(HINT_HIDE_DELAY, hintHide);
        }
        FirebaseMan.ins?.LogEvent(EVENT_HINT_USE);
    }

    private void HintLand()
    {
        var n = hintNode;
        var tw = Tweens;
        // A grid built while the spark flew is another puzzle: the cell it aimed at is not there any more.
        bool sameGrid = hintBuild == board.builds;
        if (n != null && !n.IsDestroyed && sameGrid && tw != null && !tw.ReducedMotion)
        {
            tw.Scale(n, HINT_ZOOM, HINT_ZOOM_DUR);
            tw.Scale(n, 1f, HINT_ZOOM_DUR).SetDelay(HINT_ZOOM_DUR);
        }
        hintParticle.Burst();
        Sfx("node_zoom");
        hintAnimation = false;
        if (sameGrid)
            ShowHintMarks();
    }

    private void HintHide()
    {
        hintParticle.Stop();
        hintParticle.Active = false;
        hintAnimationHideDelay = null;
    }

    /// <summary>Lights the hint's lines and shows its sentence, for a while or until a cell is switched.</summary>
    private void ShowHintMarks()
    {
        var advice = hintAdvice;
        if (advice == null || ended)
            return;
        board.ShowHintLines(advice.lineA, advice.lineB, hintNode);
        tmpHintReason.Text = advice.text;
        tmpHintReason.MaxWidth = Math.Max(1f, AppMan.screenW - 1.6f);
        tmpHintReason.WrapWidth = tmpHintReason.MaxWidth;
        if (theme != null)
            tmpHintReason.Color = theme.textColor;
        tmpHintReason.Active = true;
        hintTextHide?.Kill();
        hintTextHide = Tweens?.DelayedCall(HINT_TEXT_TIME, hideHintMarks);
    }

    private void HideHintMarks()
    {
        hintTextHide?.Kill();
        hintTextHide = null;
        tmpHintReason.Active = false;
        board.HideHintLines();
    }

    /// <summary>A switched cell changes the position the sentence spoke of.</summary>
    private void OnSwitchHideHint()
    {
        if (tmpHintReason.Active && !hintAnimation)
            HideHintMarks();
    }
}
