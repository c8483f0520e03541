/*
 * Simulates each map through Planner, takes its figures from BalanceReport, and draws two SVG
 * charts of the result. Build converts the play's seconds and coins per second to minutes and
 * coins per minute, Marks picks the vertical event lines, and Plot, which knows nothing of the
 * simulation, turns points, marks and dots into SVG text. WriteTo is the step that touches the
 * disk.
 */
using System.Globalization;
using System.Text;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>
/// The simulated player's progression as SVG plots, two per map, over the first three hours:
/// the shown income per minute with every purchase marked (filled when it raised the figure at
/// once, hollow when not), and coins earned (sales and orders); both with the moments the milk
/// line opens and the next map's order requirement is reached. docs/balance.md links them;
/// `--plots docs/plots` writes them.
/// </summary>
public static class ProgressPlots
{
    /// <summary>
    /// The margins leave a drawing area of 630 by 270, from x 70 to 700 and from y 40 to 310.
    /// </summary>
    private const int Width = 720, Height = 360, Left = 70, Right = 20, Top = 40, Bottom = 50;

    /// <summary>File name → SVG text, for every map.</summary>
    public static SortedDictionary<string, string> Build()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (var map = 0; map < Economy.MilkLineMinutes.Length; map++)
        {
            var p = Planner.Play(Planner.Plan(map));
            var f = BalanceReport.Figures(map, p);
            var marks = Marks(p, f);
            var end = Window / 60;
            // The history has entries only where something was recorded, so a point at 0 and one
            // at the window's end are added to make the line span the whole axis.
            var income = new List<(double, double)> { (0, p.IncomeAt(0) * 60) };
            income.AddRange(p.IncomeHistory.Where(h => h.Time <= Window).Select(h => (h.Time / 60, h.Income * 60)));
            income.Add((end, p.IncomeAt(Window) * 60));
            // Each dot is placed at the income just after its purchase, which puts it on the upper
            // end of the step when the figure rose.
            var dots = p.Bought.Where(b => b.Time <= Window).Select(b => (b.Time / 60, b.ShownAfter * 60, b.Raised)).ToList();
            var title = string.Create(CultureInfo.InvariantCulture, $"Map {map}: shown income per minute; {f.Raising3h} of {f.Purchases3h} purchases raise it at once ({f.Share3h:P0})");
            files[$"map{map}-income.svg"] = Plot(title, "coins per minute (shown)", income, marks, steps: true, end, dots);
            var earned = p.EarnedHistory.Where(h => h.Time <= Window).Select(h => (h.Time / 60, h.Earned)).ToList();
            earned.Add((end, p.EarnedAt(Window)));
            // Coins are joined by straight lines instead of steps, and passing null for the dots
            // also drops their legend.
            files[$"map{map}-coins.svg"] = Plot($"Map {map}: coins earned (sales and orders)", "coins earned", earned, marks, steps: false, end, null);
        }
        return files;
    }

    /// <summary>
    /// Returns the number of files, two for each map; files of the same name are overwritten.
    /// </summary>
    public static int WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = Build();
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return files.Count;
    }

    /// <summary>The plots show the first three hours of each map, the window the balance targets are about.</summary>
    private const double Window = BalanceReport.TargetWindowSeconds;

    private static List<(double Minutes, string Label)> Marks(Progression p, MapFigures f)
    {
        var marks = new List<(double, string)>();
        // Plot compares this label with the same text to choose its colour, so both must change
        // together.
        if (p.MilkUnlockTime is { } milk) marks.Add((milk / 60, "milk line"));
        if (f.NextMapRequirement is { } next) marks.Add((next / 60, $"map {f.Map + 1} open"));
        // A later mark would be drawn beyond the right edge, as X does not clamp.
        return marks.Where(m => m.Item1 <= Window / 60).OrderBy(m => m.Item1).ToList();
    }

    private static string Plot(string title, string yName, List<(double X, double Y)> points, List<(double Minutes, string Label)> marks, bool steps,
        double maxX, List<(double X, double Y, bool Raised)>? dots)
    {
        var c = CultureInfo.InvariantCulture;
        // Income and coins span many powers of ten: a log scale from the first positive value.
        var positive = points.Where(q => q.Y > 0).Select(q => q.Y).DefaultIfEmpty(1).ToList();
        // The axis runs between whole powers of ten: values from 30 to 4500 give lo 1 and hi 4.
        // With no positive value the list holds a single 1, giving 0 and 1.
        var lo = Math.Floor(Math.Log10(positive.Min()));
        // At least one decade is kept, because Y divides by hi - lo; if every value is 100, lo is
        // 2 and hi becomes 3.
        var hi = Math.Max(lo + 1, Math.Ceiling(Math.Log10(positive.Max())));
        double X(double x) => Left + (Width - Left - Right) * x / maxX;
        // SVG's y grows downwards, hence the 1 minus. Values below the lowest decade, zero
        // included, are raised to it, since zero has no logarithm, and land on the bottom edge.
        // With lo 1 and hi 4, a value of 100 lies a third of the way up, at y 220.
        double Y(double y) => Top + (Height - Top - Bottom) * (1 - (Math.Log10(Math.Max(y, Math.Pow(10, lo))) - lo) / (hi - lo));

        var sb = new StringBuilder();
        sb.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        sb.Append(c, $"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#FFF8EC\"/>\n");
        // Titles, axis names and labels go into the XML unescaped, so they must not contain
        // characters such as < or &.
        sb.Append(c, $"<text x=\"{Width / 2}\" y=\"22\" text-anchor=\"middle\" font-size=\"13\" fill=\"#4A2C17\">{title}</text>\n");
        // One grid line for each power of ten, labelled by its exponent, such as 1e3.
        for (var e = lo; e <= hi; e++)
        {
            var y = Y(Math.Pow(10, e));
            sb.Append(c, $"<line x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{Width - Right}\" y2=\"{y:0.#}\" stroke=\"#E8DCC8\"/>\n");
            sb.Append(c, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"#4A2C17\">1e{e:0}</text>\n");
        }
        var tick = NiceStep(maxX);
        // The small tolerance keeps a tick that should fall exactly on maxX from being lost to
        // rounding in the repeated sum.
        for (var t = 0.0; t <= maxX + 1e-9; t += tick)
            sb.Append(c, $"<text x=\"{X(t):0.#}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\" fill=\"#4A2C17\">{t:0}</text>\n");
        sb.Append(c, $"<text x=\"{Width / 2}\" y=\"{Height - 12}\" text-anchor=\"middle\" fill=\"#4A2C17\">minutes of play</text>\n");
        sb.Append(c, $"<text x=\"14\" y=\"{Height / 2}\" text-anchor=\"middle\" fill=\"#4A2C17\" transform=\"rotate(-90 14 {Height / 2})\">{yName}</text>\n");
        foreach (var (m, label) in marks)
        {
            var x = X(m);
            var milk = label == "milk line";
            var colour = milk ? "#3B82C4" : "#2E8B57";
            sb.Append(c, $"<line x1=\"{x:0.#}\" y1=\"{Top}\" x2=\"{x:0.#}\" y2=\"{Height - Bottom}\" stroke=\"{colour}\" stroke-dasharray=\"4 3\"><title>{label} at {m:0.0} min</title></line>\n");
            sb.Append(c, $"<text x=\"{x + 3:0.#}\" y=\"{Top + 12}\" fill=\"{colour}\">{label}</text>\n");
        }
        var path = new StringBuilder();
        (double X, double Y)? prev = null;
        foreach (var q in points)
        {
            // A step needs an extra corner at the new x and the old y: going from (0, 10) to (5,
            // 20) passes through (5, 10), so the old value holds until the change.
            if (steps && prev is { } pr) path.Append(c, $" {X(q.X):0.#},{Y(pr.Y):0.#}");
            path.Append(c, $" {X(q.X):0.#},{Y(q.Y):0.#}");
            prev = q;
        }
        sb.Append(c, $"<polyline fill=\"none\" stroke=\"#7A3E1D\" stroke-width=\"2\" points=\"{path.ToString().Trim()}\"/>\n");
        // Drawn after the line because SVG paints later elements on top.
        if (dots != null)
        {
            // Every purchase: filled when the shown figure went up at once, hollow when it did not.
            foreach (var (dx, dy, raised) in dots)
            {
                if (raised) sb.Append(c, $"<circle cx=\"{X(dx):0.#}\" cy=\"{Y(dy):0.#}\" r=\"2.5\" fill=\"#2E8B57\"/>\n");
                else sb.Append(c, $"<circle cx=\"{X(dx):0.#}\" cy=\"{Y(dy):0.#}\" r=\"3\" fill=\"none\" stroke=\"#C0392B\"/>\n");
            }
            sb.Append(c, $"<circle cx=\"{Left + 12}\" cy=\"{Height - 16}\" r=\"3\" fill=\"#2E8B57\"/><text x=\"{Left + 20}\" y=\"{Height - 12}\" fill=\"#4A2C17\">raised the figure</text>\n");
            sb.Append(c, $"<circle cx=\"{Left + 132}\" cy=\"{Height - 16}\" r=\"3\" fill=\"none\" stroke=\"#C0392B\"/><text x=\"{Left + 140}\" y=\"{Height - 12}\" fill=\"#4A2C17\">did not</text>\n");
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Picks the smallest of 1, 2, 5 or 10 times a power of ten that is at least an eighth of the
    /// range, which limits the axis to about eight intervals. For 180 minutes raw is 22.5 and pow
    /// is 10; 10 and 20 are too small, so the step is 50 and the ticks are 0, 50, 100 and 150. The
    /// range must be positive for the logarithm.
    /// </summary>
    private static double NiceStep(double range)
    {
        var raw = range / 8;
        var pow = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in new[] { 1, 2, 5, 10 })
            if (m * pow >= raw) return m * pow;
        // Reached only if rounding in the logarithm leaves raw slightly above ten times pow.
        return 10 * pow;
    }
}
