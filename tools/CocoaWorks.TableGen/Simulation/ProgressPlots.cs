using System.Globalization;
using System.Text;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>
/// The simulated player's progression as SVG plots, two per map: income per minute and coins
/// earned over play time, each with the moments an area goes up a level and the milk line
/// opens marked. docs/balance.md links them; `--plots docs/plots` writes them.
/// </summary>
public static class ProgressPlots
{
    private const int Width = 720, Height = 360, Left = 70, Right = 20, Top = 40, Bottom = 50;

    /// <summary>File name → SVG text, for every map.</summary>
    public static SortedDictionary<string, string> Build()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (var map = 0; map < Economy.MilkLineMinutes.Length; map++)
        {
            var p = Planner.Play(Planner.Plan(map));
            var marks = Marks(p);
            var income = p.IncomeHistory.Select(h => (h.Time / 60, h.Income * 60)).ToList();
            income.Add((p.Time / 60, p.IncomeHistory.Count > 0 ? p.IncomeHistory[^1].Income * 60 : 0));
            files[$"map{map}-income.svg"] = Plot($"Map {map}: income per minute", "coins per minute", income, marks, steps: true);
            files[$"map{map}-coins.svg"] = Plot($"Map {map}: coins earned", "coins earned", Earned(p), marks, steps: false);
        }
        return files;
    }

    public static int WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = Build();
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return files.Count;
    }

    // The income is constant between purchases, so the coins earned grow linearly between them.
    private static List<(double, double)> Earned(Progression p)
    {
        var points = new List<(double, double)> { (0, 0) };
        double total = 0, lastTime = 0, lastIncome = p.IncomeHistory.Count > 0 ? p.IncomeHistory[0].Income : 0;
        foreach (var (time, inc) in p.IncomeHistory)
        {
            total += lastIncome * (time - lastTime);
            points.Add((time / 60, total));
            lastTime = time;
            lastIncome = inc;
        }
        total += lastIncome * (p.Time - lastTime);
        points.Add((p.Time / 60, total));
        return points;
    }

    private static List<(double Minutes, string Label)> Marks(Progression p)
    {
        var marks = p.AreaTimes.Where(kv => kv.Value > 0).Select(kv => (kv.Value / 60, $"{kv.Key.Area} {kv.Key.Level}")).ToList();
        if (p.MilkUnlockTime is { } milk) marks.Add((milk / 60, "milk line"));
        return marks.OrderBy(m => m.Item1).ToList();
    }

    private static string Plot(string title, string yName, List<(double X, double Y)> points, List<(double Minutes, string Label)> marks, bool steps)
    {
        var c = CultureInfo.InvariantCulture;
        var maxX = Math.Max(1, points.Max(q => q.X));
        // Income and coins span many powers of ten: a log scale from the first positive value.
        var positive = points.Where(q => q.Y > 0).Select(q => q.Y).DefaultIfEmpty(1).ToList();
        var lo = Math.Floor(Math.Log10(positive.Min()));
        var hi = Math.Max(lo + 1, Math.Ceiling(Math.Log10(positive.Max())));
        double X(double x) => Left + (Width - Left - Right) * x / maxX;
        double Y(double y) => Top + (Height - Top - Bottom) * (1 - (Math.Log10(Math.Max(y, Math.Pow(10, lo))) - lo) / (hi - lo));

        var sb = new StringBuilder();
        sb.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        sb.Append(c, $"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#FFF8EC\"/>\n");
        sb.Append(c, $"<text x=\"{Width / 2}\" y=\"22\" text-anchor=\"middle\" font-size=\"15\" fill=\"#4A2C17\">{title}</text>\n");
        for (var e = lo; e <= hi; e++)
        {
            var y = Y(Math.Pow(10, e));
            sb.Append(c, $"<line x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{Width - Right}\" y2=\"{y:0.#}\" stroke=\"#E8DCC8\"/>\n");
            sb.Append(c, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"#4A2C17\">1e{e:0}</text>\n");
        }
        var tick = NiceStep(maxX);
        for (var t = 0.0; t <= maxX + 1e-9; t += tick)
            sb.Append(c, $"<text x=\"{X(t):0.#}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\" fill=\"#4A2C17\">{t:0}</text>\n");
        sb.Append(c, $"<text x=\"{Width / 2}\" y=\"{Height - 12}\" text-anchor=\"middle\" fill=\"#4A2C17\">minutes of play</text>\n");
        sb.Append(c, $"<text x=\"14\" y=\"{Height / 2}\" text-anchor=\"middle\" fill=\"#4A2C17\" transform=\"rotate(-90 14 {Height / 2})\">{yName}</text>\n");
        foreach (var (m, label) in marks)
        {
            var x = X(m);
            var milk = label == "milk line";
            sb.Append(c, $"<line x1=\"{x:0.#}\" y1=\"{Top}\" x2=\"{x:0.#}\" y2=\"{Height - Bottom}\" stroke=\"{(milk ? "#3B82C4" : "#E0A040")}\" stroke-dasharray=\"3 3\"><title>{label} at {m:0.0} min</title></line>\n");
        }
        var path = new StringBuilder();
        (double X, double Y)? prev = null;
        foreach (var q in points)
        {
            if (steps && prev is { } pr) path.Append(c, $" {X(q.X):0.#},{Y(pr.Y):0.#}");
            path.Append(c, $" {X(q.X):0.#},{Y(q.Y):0.#}");
            prev = q;
        }
        sb.Append(c, $"<polyline fill=\"none\" stroke=\"#7A3E1D\" stroke-width=\"2\" points=\"{path.ToString().Trim()}\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static double NiceStep(double range)
    {
        var raw = range / 8;
        var pow = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in new[] { 1, 2, 5, 10 })
            if (m * pow >= raw) return m * pow;
        return 10 * pow;
    }
}
