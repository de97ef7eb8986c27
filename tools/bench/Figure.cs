/*
 * Holds a measured value and prints it as a table row with its verdict. The judging methods return
 * a copy with the comparison, target and verdict filled in, so a second call replaces the first,
 * and ToString lays the copy out in the same columns as Heading.
 */
namespace Grelvo.Bench;

/// <summary>A line of the table: a measurement, its baseline, and how it stands to its target.</summary>
internal sealed record Figure(string What, double Value, string Unit, double? Baseline = null)
{
    public static string Heading => Line("", "measured", "baseline", "that is", "target", "");

    private string Comparison { get; init; } = "";
    private string Target { get; init; } = "";
    /// <summary>
    /// Null until a target is judged, which leaves the verdict column empty.
    /// </summary>
    private bool? IsMet { get; init; }

    /// <summary>
    /// Needs a baseline and throws without one. For example, 50 against 200 gives 0.25, which
    /// TimesFaster turns into 4.
    /// </summary>
    private double Ratio => Value / Baseline!.Value;

    public Figure AtMost(double limit) => Judged("", $"at most {Amount(limit)}", Value <= limit);

    public Figure Under(double limit) => Judged("", $"under {Amount(limit)}", Value < limit);

    /// <summary>Only for the record: the ratio to the baseline, with no target.</summary>
    public Figure Times() => this with { Comparison = $"{Ratio:0.00} times" };

    public Figure AtMostTimes(double limit) => Judged($"{Ratio:0.00} times", $"at most {limit} times", Ratio <= limit);

    public Figure TimesFaster(double least) =>
        Judged($"{1 / Ratio:0} times faster", $"at least {least} times", 1 / Ratio >= least);

    public Figure AtMostMore(double limit)
    {
        double excess = Value - Baseline!.Value;
        return Judged($"{Amount(excess)} more", $"at most {Amount(limit)} more", excess <= limit);
    }

    public Figure WithinPercent(double limit)
    {
        // For example, 98 against 100 gives -2.0%; a change in either direction counts against the
        // limit.
        double change = (Ratio - 1) * 100;
        return Judged($"{change:+0.0;-0.0;0.0}%", $"within {limit}%", Math.Abs(change) <= limit);
    }

    public override string ToString() => Line(What, Amount(Value), Baseline is { } baseline ? Amount(baseline) : "",
        Comparison, Target, IsMet switch { true => "met", false => "MISSED", null => "" });

    private static string Line(
        string what, string value, string baseline, string comparison, string target, string verdict) =>
        $"  {what,-42}{value,11}{baseline,11}  {comparison,-18}{target,-21}{verdict}".TrimEnd();

    private Figure Judged(string comparison, string target, bool isMet) =>
        this with { Comparison = comparison, Target = target, IsMet = isMet };

    /// <summary>
    /// Larger amounts get fewer decimals: 1234 has none, 12.34 becomes 12.3 and 0.5678 becomes
    /// 0.568. Negative ones, as an excess can be, take the last format.
    /// </summary>
    private string Amount(double amount) =>
        $"{amount.ToString(amount >= 100 ? "N0" : amount >= 10 ? "0.#" : "0.###")} {Unit}".TrimEnd();
}
