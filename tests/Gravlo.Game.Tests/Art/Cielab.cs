using Gravlo.Engine;
using Gravlo.Game.Content.Art;

namespace Gravlo.Game.Tests.Art;

/// <summary>A colour in CIE L*a*b* (D65 white), where distance follows how different two colours look.</summary>
readonly record struct Lab(double L, double A, double B)
{
    // sRGB primaries to XYZ, D65.
    const double Xn = 0.95047, Yn = 1.0, Zn = 1.08883;

    public static Lab FromSrgb(Color c)
    {
        double r = ColourVision.ToLinear(c.R), g = ColourVision.ToLinear(c.G), b = ColourVision.ToLinear(c.B);
        var x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        double fx = F(x / Xn), fy = F(y / Yn), fz = F(z / Zn);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    }

    /// <summary>Straight distance in Lab (CIE76): quick, and good enough to group near-equal colours.</summary>
    public double DistanceTo(Lab o)
    {
        double dl = L - o.L, da = A - o.A, db = B - o.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>
    /// CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation), reference conditions kL = kC = kH = 1.
    /// About 1 is the smallest difference an eye notices side by side; above 10 two colours read as different.
    /// </summary>
    public static double DeltaE2000(Lab x, Lab y)
    {
        const double Deg = Math.PI / 180;
        var c1 = Math.Sqrt(x.A * x.A + x.B * x.B);
        var c2 = Math.Sqrt(y.A * y.A + y.B * y.B);
        var cBar7 = Math.Pow((c1 + c2) / 2, 7);
        var g = 0.5 * (1 - Math.Sqrt(cBar7 / (cBar7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.A, a2 = (1 + g) * y.A;
        double cp1 = Math.Sqrt(a1 * a1 + x.B * x.B), cp2 = Math.Sqrt(a2 * a2 + y.B * y.B);
        var h1 = Hue(x.B, a1);
        var h2 = Hue(y.B, a2);

        var dL = y.L - x.L;
        var dC = cp2 - cp1;
        double dh;
        if (cp1 * cp2 == 0) dh = 0;
        else if (Math.Abs(h2 - h1) <= 180) dh = h2 - h1;
        else if (h2 - h1 > 180) dh = h2 - h1 - 360;
        else dh = h2 - h1 + 360;
        var dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(dh / 2 * Deg);

        var lBar = (x.L + y.L) / 2;
        var cpBar = (cp1 + cp2) / 2;
        double hBar;
        if (cp1 * cp2 == 0) hBar = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hBar = (h1 + h2) / 2;
        else if (h1 + h2 < 360) hBar = (h1 + h2 + 360) / 2;
        else hBar = (h1 + h2 - 360) / 2;

        var t = 1 - 0.17 * Math.Cos((hBar - 30) * Deg) + 0.24 * Math.Cos(2 * hBar * Deg)
                + 0.32 * Math.Cos((3 * hBar + 6) * Deg) - 0.20 * Math.Cos((4 * hBar - 63) * Deg);
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var cpBar7 = Math.Pow(cpBar, 7);
        var rc = 2 * Math.Sqrt(cpBar7 / (cpBar7 + Math.Pow(25, 7)));
        var l50 = (lBar - 50) * (lBar - 50);
        var sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        var sc = 1 + 0.045 * cpBar;
        var sh = 1 + 0.015 * cpBar * t;
        var rt = -Math.Sin(2 * dTheta * Deg) * rc;

        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);

        static double Hue(double b, double a)
        {
            if (b == 0 && a == 0) return 0;
            var deg = Math.Atan2(b, a) * 180 / Math.PI;
            return deg < 0 ? deg + 360 : deg;
        }
    }
}
