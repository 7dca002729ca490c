/*
 * Holds the fixed texts that name achievements and endless leaderboards to the games service, with
 * no logic of its own. LocalGamesService uses such ids as JSON keys or list items in its cloud
 * tables, so each text is part of the stored data as well as of the code. Its id check accepts
 * ASCII letters, digits, "_", "-" and "." up to 100 characters; a text outside that makes a report
 * return false. As constants, the values are compiled into the code that uses them, so another
 * assembly sees a changed text only after it is rebuilt.
 */
namespace Tallygrid.Services;

/// <summary>
/// The identifiers configured on the games service: its achievements and the endless leaderboards.
/// The content refers to the same texts (the math types' endless leaderboards, the achievements' service ids).
/// </summary>
public static class GPGSIds
{
    /// <summary>
    /// Each achievement constant has a value equal to its own name. LocalGamesService compares ids
    /// exactly, including case, when it looks for one already unlocked, so a changed text would
    /// count as a new achievement and leave the old entry in the player's list.
    /// </summary>
    public const string achievement_addition_101 = "achievement_addition_101";
    public const string achievement_multiplication_101 = "achievement_multiplication_101";
    public const string achievement_subtraction_101 = "achievement_subtraction_101";
    public const string achievement_division_101 = "achievement_division_101";
    public const string achievement_combination_101 = "achievement_combination_101";
    public const string achievement_binary_101 = "achievement_binary_101";
    /// <summary>
    /// These ten ids stand alone, without the operation suffix that the other achievement groups
    /// share.
    /// </summary>
    public const string achievement_piggy_bank = "achievement_piggy_bank";
    public const string achievement_safe_deposit_box = "achievement_safe_deposit_box";
    public const string achievement_frugal = "achievement_frugal";
    public const string achievement_extravagant = "achievement_extravagant";
    public const string achievement_detective = "achievement_detective";
    public const string achievement_investigator = "achievement_investigator";
    public const string achievement_clueless = "achievement_clueless";
    public const string achievement_helpless = "achievement_helpless";
    public const string achievement_foodie = "achievement_foodie";
    public const string achievement_gourmand = "achievement_gourmand";
    /// <summary>
    /// The casual, expert and timed groups each repeat the same six operations: addition,
    /// multiplication, subtraction, division, combination and binary. A seventh operation would
    /// need an id in each group, in the 101 and endless sets, and among the leaderboards.
    /// </summary>
    public const string achievement_casual_addition = "achievement_casual_addition";
    public const string achievement_casual_multiplication = "achievement_casual_multiplication";
    public const string achievement_casual_subtraction = "achievement_casual_subtraction";
    public const string achievement_casual_division = "achievement_casual_division";
    public const string achievement_casual_combination = "achievement_casual_combination";
    public const string achievement_casual_binary = "achievement_casual_binary";
    public const string achievement_expert_addition = "achievement_expert_addition";
    public const string achievement_expert_multiplication = "achievement_expert_multiplication";
    public const string achievement_expert_subtraction = "achievement_expert_subtraction";
    public const string achievement_expert_division = "achievement_expert_division";
    public const string achievement_expert_combination = "achievement_expert_combination";
    public const string achievement_expert_binary = "achievement_expert_binary";
    public const string achievement_timed_addition = "achievement_timed_addition";
    public const string achievement_timed_multiplication = "achievement_timed_multiplication";
    public const string achievement_timed_subtraction = "achievement_timed_subtraction";
    public const string achievement_timed_division = "achievement_timed_division";
    public const string achievement_timed_combination = "achievement_timed_combination";
    public const string achievement_timed_binary = "achievement_timed_binary";
    /// <summary>
    /// Endless achievements have four steps per operation, i to iv, which makes 24 ids. Each step
    /// is a separate id: unlocking iii records only iii, and LocalGamesService does not add i or ii
    /// with it.
    /// </summary>
    public const string achievement_endless_addition_i = "achievement_endless_addition_i";
    public const string achievement_endless_addition_ii = "achievement_endless_addition_ii";
    public const string achievement_endless_addition_iii = "achievement_endless_addition_iii";
    public const string achievement_endless_addition_iv = "achievement_endless_addition_iv";
    public const string achievement_endless_multiplication_i = "achievement_endless_multiplication_i";
    public const string achievement_endless_multiplication_ii = "achievement_endless_multiplication_ii";
    public const string achievement_endless_multiplication_iii = "achievement_endless_multiplication_iii";
    public const string achievement_endless_multiplication_iv = "achievement_endless_multiplication_iv";
    public const string achievement_endless_subtraction_i = "achievement_endless_subtraction_i";
    public const string achievement_endless_subtraction_ii = "achievement_endless_subtraction_ii";
    public const string achievement_endless_subtraction_iii = "achievement_endless_subtraction_iii";
    public const string achievement_endless_subtraction_iv = "achievement_endless_subtraction_iv";
    public const string achievement_endless_division_i = "achievement_endless_division_i";
    public const string achievement_endless_division_ii = "achievement_endless_division_ii";
    public const string achievement_endless_division_iii = "achievement_endless_division_iii";
    public const string achievement_endless_division_iv = "achievement_endless_division_iv";
    public const string achievement_endless_combination_i = "achievement_endless_combination_i";
    public const string achievement_endless_combination_ii = "achievement_endless_combination_ii";
    public const string achievement_endless_combination_iii = "achievement_endless_combination_iii";
    public const string achievement_endless_combination_iv = "achievement_endless_combination_iv";
    public const string achievement_endless_binary_i = "achievement_endless_binary_i";
    public const string achievement_endless_binary_ii = "achievement_endless_binary_ii";
    public const string achievement_endless_binary_iii = "achievement_endless_binary_iii";
    public const string achievement_endless_binary_iv = "achievement_endless_binary_iv";

    /// <summary>
    /// Here the name and the value differ: the constant puts the operation before a double
    /// underscore and "endless", while the text puts "endless" first. So
    /// leaderboard_addition__endless holds "leaderboard_endless_addition"; use the constant instead
    /// of building the text from its name. LocalGamesService creates a board the first time a score
    /// arrives under an id, so a mistyped text would silently start a separate board, and a changed
    /// one would leave the earlier scores under the old key.
    /// </summary>
    public const string leaderboard_addition__endless = "leaderboard_endless_addition";
    public const string leaderboard_multiplication__endless = "leaderboard_endless_multiplication";
    public const string leaderboard_subtraction__endless = "leaderboard_endless_subtraction";
    public const string leaderboard_division__endless = "leaderboard_endless_division";
    public const string leaderboard_combination__endless = "leaderboard_endless_combination";
    public const string leaderboard_binary__endless = "leaderboard_endless_binary";
}
