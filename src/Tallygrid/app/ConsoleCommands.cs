/*
 * Runs the lines typed into the developer console. Execute echoes the line, tests its first piece
 * against one command after another, and the block that matches does its work and returns; a line
 * no block takes ends at the unknown-command message. Managers, the player and the running game
 * are looked up on each call, and an absent one leads to a logged refusal. The solve, gameover and
 * fancyad commands close the console and hand their work to Later, so it runs after a delay.
 */
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;
using Console = Tallygrid.UI.Console;

namespace Tallygrid.App;

/// <summary>The developer console's commands: each reaches the part of the game it names.</summary>
public sealed class ConsoleCommands
{
    /// <summary>
    /// Shared by every call to Later, so changing it also moves gameover and the fancyad screen
    /// change, not just solving.
    /// </summary>
    private const float SOLVE_DELAY = 1f;

    private readonly Console console;

    public ConsoleCommands(Console console)
    {
        this.console = console;
    }

    private static void Log(string str) => Console.Log(str);

    private static void LogWithTime(string str) => Console.LogWithTime(str);

    /// <summary>
    /// Runs one command line. Pieces are split on single blanks; the first is the command, compared
    /// case-sensitively in a fixed order. A numeric argument that does not parse stops the command.
    /// </summary>
    public void Execute(string text)
    {
        // A null line becomes an empty one, and splitting that still gives one empty piece, so
        // s[0] exists and falls through to the unknown command.
        text ??= "";
        // Empty pieces are kept: "addcoin  5" with two blanks gives "addcoin", "" and "5", and the
        // empty s[1] is then refused as a number.
        string[] s = text.Split(' ');
        var gm = GameMan.ins;
        // The delayed actions below capture this reference, so they act on the game that was
        // current when the line was entered, not on one started during the delay.
        var game = Game.Current;
        Log(">> " + text);
        string cmd = s[0];

        if (cmd == "resetdata")
        {
            var save = SaveMan.ins;
            if (save == null)
            {
                Missing("resetdata", "the save store");
            }
            else if (s.Length == 1)
            {
                // Only the bare command clears everything. A trailing blank already makes a second
                // piece and leads to the single-key branch.
                save.Clear();
                Log("Console - Every saved key was deleted.");
            }
            else
            {
                save.Delete(s[1]);
                Log($"Console - Deleted the saved key \"{s[1]}\".");
            }
            return;
        }
        if (cmd == "updateremoteconfig")
        {
            if (FirebaseMan.ins is { } fm)
                fm.UpdateDataFromRemoteConfig();
            else
                Missing(cmd, "the analytics and remote configuration manager");
            return;
        }
        if (cmd == "showrewarded")
        {
            if (console.showRewarded != null)
                console.showRewarded(0);
            else
                Missing(cmd, "the advertising manager");
            return;
        }
        // With fewer than five values after the name the test fails and the line runs on to the
        // unknown-command message; pieces beyond the sixth are ignored.
        if (cmd == "fakeservertime" && s.Length >= 6)
        {
            // The chain stops at the first piece that does not parse, and TryNumber has logged it
            // by then, so one bad line gives one message.
            if (!TryNumber(s[1], out int year) || !TryNumber(s[2], out int month) || !TryNumber(s[3], out int day)
                || !TryNumber(s[4], out int hour) || !TryNumber(s[5], out int minute))
                return;
            DateTime when;
            try
            {
                // Five valid integers can still name no real moment: month 13 or day 30 of
                // February makes the constructor throw, which is caught here so that the server
                // time stays as it was.
                when = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Local);
            }
            catch (ArgumentOutOfRangeException)
            {
                Log($"Console - {year}-{month}-{day} {hour}:{minute} is not a date and time.");
                return;
            }
            if (AppMan.ins is { } app)
            {
                app.SetStartServerDateTime(when);
                Log($"Console - Server time set to {when.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}.");
            }
            else
            {
                Missing(cmd, "the application manager");
            }
            return;
        }
        if (cmd == "giftcheck")
        {
            // The main menu's gift check, on demand: shows the next pending gift, if any.
            if (PopupGift.ins is { } popup)
                popup.Check();
            else
                Missing(cmd, "the gift popup");
            return;
        }
        if (cmd == "testcrash")
        {
            if (FirebaseMan.ins is { } fm)
                fm.TestCrash();
            else
                Missing(cmd, "the analytics and crash reporting manager");
            return;
        }
        // The "is" pattern binds tighter than "&&", so the length test covers all three names, and
        // s[1] can be read below.
        if (cmd is "addcoin" or "addhint" or "addtheme" && s.Length >= 2)
        {
            if (!TryNumber(s[1], out int n))
                return;
            var player = gm?.player;
            if (player == null)
            {
                Missing(cmd, "a player profile");
                return;
            }
            if (cmd == "addcoin")
            {
                // Cut the amount before adding, so the count stays within 0 and the largest int.
                // With 100 coins and -250 asked, the sum -150 is clamped to 0 and -100 is applied.
                int applied = Applicable(player.coin, n);
                player.AddCoin(applied);
                Log(CountLine("Coins", "coins", player.coin, applied, n));
            }
            else if (cmd == "addhint")
            {
                int applied = Applicable(player.hint, n);
                player.AddHint(applied);
                Log(CountLine("Hints", "hints", player.hint, applied, n));
            }
            else if (DataMan.ins?.themeDataList.themes is not { } themes || n < 0 || n >= themes.Length)
            {
                // An id the content does not have would reach the themes screen as an owned theme.
                Log($"Console - There is no theme {n}.");
            }
            else
            {
                // Here n is a valid index into the themes, and the result of AddTheme tells a new
                // unlock from one already owned.
                Log(player.AddTheme(n) ? $"Console - Theme {n} unlocked." : $"Console - Theme {n} was already owned.");
            }
            return;
        }
        if (cmd is "solve" or "solvefromtop")
        {
            if (!NeedsGame(cmd, game))
                return;
            bool fromTop = cmd == "solvefromtop";
            console.Close();
            Later(() =>
            {
                // NeedsGame has ruled out null, but the game may have been destroyed during the
                // delay, so that is tested again.
                if (!game!.IsDestroyed)
                    game.board.Solve(fromTop);
            });
            return;
        }
        if (cmd == "autosolvefromtop")
        {
            if (gm == null)
            {
                Missing(cmd, "the session holder");
                return;
            }
            // This only sets a flag on the session holder; the board now on screen is not touched.
            gm.autoSolveFromTop = true;
            Log("Console - Every game started from now on solves itself from the top.");
            return;
        }
        if (cmd == "gameover")
        {
            if (!NeedsGame(cmd, game))
                return;
            // The bare command wins. Anything after it loses, whatever it says, even the empty
            // piece left by a trailing blank.
            bool win = s.Length == 1;
            console.Close();
            Later(() =>
            {
                // The game may have ended by itself during the delay; without the second test End
                // would run again on a finished game.
                if (!game!.IsDestroyed && !game.ended)
                    game.End(win);
            });
            return;
        }
        if (cmd == "fancyad")
        {
            var stage = Stage.Current;
            // Checked before the console closes or modeData changes, so a refusal leaves both as
            // they were.
            if (gm == null || stage == null || !stage.Scenes.IsRegistered("Game"))
            {
                Missing(cmd, "the Game screen");
                return;
            }
            // Set at once rather than in the delayed action, so the chosen game is in place before
            // the Game screen loads.
            gm.modeData = new ModeData
            {
                mathType = Game.MATH_ADD,
                modeType = Game.MODE_FANCYAD,
                numberPool = new NumberPool { numbers = new[] { 1, 2, 3, 4 } },
                poolIdx = 0,
                size = new[] { 3, 3 },
                sizeIdx = 0,
            };
            console.Close();
            Later(() =>
            {
                // The application manager does the load when there is one; otherwise the stage
                // captured above loads the screen directly.
                if (AppMan.ins is { } app)
                    app.LoadScene("Game", true);
                else
                    stage.Scenes.LoadScene("Game", async: true);
            });
            return;
        }
        if (cmd == "soakreport")
        {
            // The long-run figures (memory, engine lists, listeners) on standard output for the soak tools.
            SoakReport.Print();
            return;
        }
        if (cmd == "devmenu")
        {
            // Every screen and a quick game of each math type, for development.
            var app = AppMan.ins;
            // A null manager fails the pattern too, so HasScene is only reached with a manager and
            // an active scene. Both are needed because that scene performs the change.
            if (app?.curScene is not { isActive: true } scene || !app.HasScene(DevMenu.SCENE_NAME))
            {
                Log("Console - devmenu: no screen is open to leave, or the build has no development menu.");
                return;
            }
            console.Close();
            scene.OpenScene(DevMenu.SCENE_NAME, Cover.DEFAULT_DURATION);
            return;
        }
        // Also reached by known names with too few arguments, such as "addcoin" alone.
        Log(Console.UNKNOWN_COMMAND);
    }

    /// <summary>
    /// Logs the reason itself when it returns false, so callers simply return.
    /// </summary>
    private static bool TryNumber(string piece, out int n)
    {
        // Takes digits with an optional leading sign, whatever the system's culture: "-5" and "+5"
        // pass, "1,000" and "5.0" do not.
        if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n))
            return true;
        // Parsed again without a size limit only to choose the message: 3000000000 is a whole
        // number beyond int, while "abc" is no number at all.
        if (System.Numerics.BigInteger.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            Log($"Console - {piece} is out of range: whole numbers go from {int.MinValue} to {int.MaxValue}.");
        else
            Log($"Console - \"{piece}\" is not a whole number.");
        return false;
    }

    /// <summary>The part of <paramref name="asked"/> that keeps a count between 0 and the largest int.</summary>
    internal static int Applicable(int count, int asked) => (int)(Math.Clamp((long)count + asked, 0L, int.MaxValue) - count);

    /// <summary>"Coins: 120." or, when the count stopped at a bound, what was applied of what was asked.</summary>
    private static string CountLine(string title, string noun, int now, int applied, int asked)
    {
        if (applied == asked)
            return $"Console - {title}: {now}.";
        // The two amounts differ only when the clamp cut something, so the sign of what was asked
        // tells which bound was met.
        string bound = asked < 0 ? $"{noun} never go below 0" : $"{noun} stop at {int.MaxValue}";
        return $"Console - {title}: {now} ({applied} of {asked} applied: {bound}).";
    }

    private static bool NeedsGame(string cmd, Game? game)
    {
        // The pattern rejects null as well as a destroyed game.
        if (game is { IsDestroyed: false })
            return true;
        Log($"Console - {cmd} needs a running game.");
        return false;
    }

    private static void Missing(string cmd, string target) => Log($"Console - {cmd}: missing {target}.");

    // A one-shot timer of unscaled time, like every delayed call of the game.
    private static void Later(Action action) => Stage.Current?.Tweens.DelayedCall(SOLVE_DELAY, action);
}
