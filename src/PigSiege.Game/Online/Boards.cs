using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace PigSiege.Online;

/// <summary>
/// Names of the online boards, shared by the game and the leaderboard server so both derive the same
/// ids and the same daily seed:
/// <list type="bullet">
/// <item><c>map1-normal</c>, <c>map2-hard</c>, ...: all time, per map and difficulty;</item>
/// <item><c>weekly-2027-W01-map1-normal</c>: the ISO week (UTC) a run was submitted in, per map and difficulty;</item>
/// <item><c>daily-2027-01-01</c>: the daily run, map 1 on normal, one seed per UTC day for everyone.</item>
/// </list>
/// </summary>
public static partial class Boards
{
    public const int DailyMap = 1;
    public const string DailyDifficulty = "normal";
    public static readonly string[] Difficulties = ["easy", "normal", "hard"];

    [GeneratedRegex(@"^map([1-9])-(easy|normal|hard)$", RegexOptions.CultureInvariant)]
    private static partial Regex AllTimePattern();
    [GeneratedRegex(@"^daily-(\d{4}-\d{2}-\d{2})$", RegexOptions.CultureInvariant)]
    private static partial Regex DailyPattern();
    [GeneratedRegex(@"^weekly-(\d{4})-W(\d{2})-map([1-9])-(easy|normal|hard)$", RegexOptions.CultureInvariant)]
    private static partial Regex WeeklyPattern();

    public static string AllTime(int map, string difficulty) => $"map{map}-{difficulty}";

    public static string Daily(DateOnly day) => "daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string Weekly(DateOnly day, int map, string difficulty)
    {
        var dt = day.ToDateTime(TimeOnly.MinValue);
        return string.Create(CultureInfo.InvariantCulture,
            $"weekly-{ISOWeek.GetYear(dt):D4}-W{ISOWeek.GetWeekOfYear(dt):D2}-map{map}-{difficulty}");
    }

    /// <summary>
    /// The daily run's seed: the first four bytes of SHA-256 over the UTF-8 text
    /// <c>pigsiege-daily-YYYY-MM-DD</c>, read little-endian, with the sign bit cleared. Anyone can work out
    /// a day's seed; what keeps the board honest is that the server re-plays every run.
    /// </summary>
    public static int DailySeed(DateOnly day)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes("pigsiege-daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), hash);
        return (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(hash) & 0x7FFF_FFFF);
    }

    /// <summary>True when <paramref name="board"/> is a well-formed board id.</summary>
    public static bool IsValid(string? board) =>
        board is { Length: <= 64 } && (AllTimePattern().IsMatch(board) || TryParseDaily(board, out _) || WeeklyPattern().IsMatch(board));

    public static bool TryParseDaily(string? board, out DateOnly day)
    {
        day = default;
        if (board is null || board.Length > 64) return false;
        var m = DailyPattern().Match(board);
        return m.Success && DateOnly.TryParseExact(m.Groups[1].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>A difficulty as boards name it; anything unknown (or a replay without one) counts as normal.</summary>
    public static string NormalizeDifficulty(string? difficulty) =>
        difficulty is not null && Array.IndexOf(Difficulties, difficulty) >= 0 ? difficulty : "normal";
}
