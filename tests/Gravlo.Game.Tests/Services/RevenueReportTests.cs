/*
 * Checks how AnalyticsRevenueAds.SendEvent reports ad revenue: each impression is logged as
 * ad_impression_orvanta, and its amount is also gathered per ad format until an
 * ad_impression_threshold event carries the sum. The gathered sum and the day stamp live in Prefs
 * under keys that end with the format's name, so within a test the order of the SendEvent calls
 * matters. Each host test boots its own GameHost through Boot, sends impressions and reads them
 * back from the host's event log, often through Sent. The last theory calls DayLimitPassed
 * directly and needs no host.
 */
using System.Globalization;
using Gravlo.Engine.Storage;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class RevenueReportTests
{
    static ImpressionData Impression(double revenue, string format = "interstitial") => new()
    {
        CountryCode = "DE",
        NetworkName = "LocalNetwork",
        AdUnitIdentifier = "inter-unit-1",
        Placement = "Inter_Retry",
        Revenue = revenue,
        AdFormat = format,
    };

    static GameHost Boot(int? dayLimit = null)
    {
        var g = new GameHost();
        g.RegisterScenes();
        _ = GameHost.Make<GameManager>();
        // The limit is written to the live RemoteConfigManager, so this has to come after the host
        // is up. Null leaves the configured limit as it is, while 0 counts as a given value.
        if (dayLimit is { } d) RemoteConfigManager.Instance!.config_max_day_send_revenue = d;
        return g;
    }

    /// <summary>
    /// Reads the events back as name and amount. Single makes the test fail when an event has no
    /// "value" or has two, and the invariant culture keeps the decimal point readable on a machine
    /// that uses a comma. Callers pass an earlier line count as skip to see only what came later.
    /// </summary>
    static List<(string Name, double Value)> Sent(GameHost g, int skip = 0)
        => g.Events(skip).Select(e => (e.Name, double.Parse(e.Params.Single(p => p.Key == "value").Value, CultureInfo.InvariantCulture))).ToList();

    [Fact]
    public void Every_impression_is_reported_with_the_parameters_in_order_even_before_analytics_is_ready()
    {
        using var g = Boot();
        AnalyticsRevenueAds.SendEvent(Impression(0.0123), AdFormat.interstitial);
        var e = g.Events().Single();
        Assert.Equal("ad_impression_orvanta", e.Name);
        // Array equality compares position by position, so moving a parameter fails here as surely
        // as changing its text.
        Assert.Equal(new[]
        {
            ("ad_platform", "applovin"), ("ad_source", "LocalNetwork"), ("ad_unit_name", "inter-unit-1"), ("currency", "USD"),
            ("value", "0.0123"), ("placement", "Inter_Retry"), ("country_code", "DE"), ("ad_format", "interstitial"),
        }, e.Params);
    }

    [Theory]
    [InlineData(0.002)]
    [InlineData(0.0123)]
    [InlineData(1e-7)]
    [InlineData(0.5)]
    public void The_value_is_written_as_a_json_number_holding_the_revenue_exactly(double revenue)
    {
        using var g = Boot();
        // Past the threshold, so both the realtime and the threshold event carry the value.
        AnalyticsRevenueAds.SendEvent(Impression(revenue), AdFormat.interstitial);
        AnalyticsRevenueAds.SendEvent(Impression(revenue), AdFormat.interstitial);
        // The log also holds lines without an "event" property, so these are filtered out before
        // "params" is read.
        var values = g.Lines().Where(l => l.TryGetProperty("event", out _)).Select(l => l.GetProperty("params").GetProperty("value")).ToList();
        // Assert.All passes on an empty list, so this check keeps the ones below from passing with
        // no events at all.
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.Equal(System.Text.Json.JsonValueKind.Number, v.ValueKind));
        // Only the first event is compared exactly. A threshold event carries a sum that has
        // passed through single precision and may differ in its last digits.
        Assert.Equal(revenue, values[0].GetDouble());
        Assert.All(g.Lines().Where(l => l.TryGetProperty("event", out _)).Select(l => l.GetProperty("params").GetProperty("currency")),
            c => Assert.Equal("USD", c.GetString()));
    }

    [Fact]
    public void A_single_impression_of_the_threshold_itself_does_not_fire_as_the_float_threshold_is_a_little_above_it()
    {
        using var g = Boot();
        // 0.1f widened to double is about 0.10000000149, so a double revenue of 0.1 falls just
        // short of it and stays gathered in Prefs.
        AnalyticsRevenueAds.SendEvent(Impression(0.1), AdFormat.interstitial);
        Assert.Equal(new[] { "ad_impression_orvanta" }, g.Events().Select(e => e.Name));
        Assert.Equal(0.1f, Prefs.GetFloat("revenueAdinterstitial"));
    }

    [Fact]
    public void Three_impressions_of_four_cents_send_the_threshold_on_the_third_with_the_single_precision_sum()
    {
        using var g = Boot();
        var caches = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            AnalyticsRevenueAds.SendEvent(Impression(0.04), AdFormat.interstitial);
            caches.Add(Prefs.GetFloat("revenueAdinterstitial"));
        }
        // The expected second value repeats the arithmetic under test: a stored float plus a
        // double, cast back to float. The third is 0 because sending the threshold empties the
        // sum.
        Assert.Equal(new[] { 0.04f, (float)(0.04f + 0.04), 0f }, caches);
        var sent = Sent(g);
        Assert.Equal(new[] { "ad_impression_orvanta", "ad_impression_orvanta", "ad_impression_orvanta", "ad_impression_threshold" }, sent.Select(s => s.Name));
        Assert.All(sent.Take(3), s => Assert.Equal(0.04, s.Value));
        // The stored 0.08 is really 0.0799999982 as a float, and adding 0.04 gives 0.1199999982. A
        // sum kept in double throughout would be 0.12 and miss this tolerance.
        Assert.Equal(0.11999999821, sent[3].Value, 1e-10);
        // The other formats keep their own pairs, untouched.
        Assert.False(Prefs.HasKey("revenueAdbanner") || Prefs.HasKey("revenueAdvideo_rewarded"));
        Assert.True(Prefs.HasKey("time_login_check_revinterstitial"));
        Assert.False(Prefs.HasKey("time_login_check_revbanner"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_day_limit_of_0_or_below_makes_every_impression_send_the_threshold(int days)
    {
        using var g = Boot(dayLimit: days);
        AnalyticsRevenueAds.SendEvent(Impression(0.001, "banner"), AdFormat.banner);
        AnalyticsRevenueAds.SendEvent(Impression(0.002, "banner"), AdFormat.banner);
        // The second threshold carries 0.002 and not 0.003, which shows that the first one emptied
        // the sum. Rounding to six places hides any single-precision tail.
        Assert.Equal(new[] { ("ad_impression_orvanta", 0.001), ("ad_impression_threshold", 0.001), ("ad_impression_orvanta", 0.002), ("ad_impression_threshold", 0.002) },
            Sent(g).Select(s => (s.Name, Math.Round(s.Value, 6))));
    }

    [Fact]
    public void Once_stamped_the_next_calendar_day_brings_a_threshold_event_for_any_amount()
    {
        using var g = Boot();
        AnalyticsRevenueAds.SendEvent(Impression(0.2), AdFormat.video_rewarded); // passes the threshold and stamps today
        AnalyticsRevenueAds.SendEvent(Impression(0.001), AdFormat.video_rewarded); // same day: only gathered
        // Taken after the first two impressions, so that Sent below sees only what the new day
        // brings.
        var before = g.Lines().Count;
        // One minute past the next midnight, with the offset kept. The change of calendar day is
        // what counts, not 24 hours gone by.
        g.Clock.Now = new DateTimeOffset(g.Clock.Now.Date.AddDays(1).AddMinutes(1), g.Clock.Now.Offset);
        AnalyticsRevenueAds.SendEvent(Impression(0.001), AdFormat.video_rewarded);
        Assert.Equal(new[] { "ad_impression_orvanta", "ad_impression_threshold" }, Sent(g, before).Select(s => s.Name));
        // The two amounts of 0.001 are summed across midnight. The 0.2 is missing because its own
        // threshold event had already cleared it.
        Assert.Equal(0.002, Sent(g, before)[1].Value, 1e-9);
    }

    [Fact]
    public void A_stamp_that_no_longer_reads_as_a_date_sends_the_threshold_and_is_replaced()
    {
        using var g = Boot();
        Prefs.SetString("time_login_check_revinterstitial", "mardi 5 mars, vers midi");
        AnalyticsRevenueAds.SendEvent(Impression(0.001), AdFormat.interstitial);
        Assert.Equal("ad_impression_threshold", g.Events()[^1].Name);
        // Read in the current culture, the same one in which the day-limit theory writes its
        // stamps.
        Assert.True(DateTime.TryParse(Prefs.GetString("time_login_check_revinterstitial"), CultureInfo.CurrentCulture, DateTimeStyles.None, out _));
    }

    /// <summary>
    /// Columns are the stored stamp, the limit in days, the present time and whether the limit has
    /// passed. The limit ends at the stamped day's midnight plus the days: a stamp on the 4th at
    /// 10:00 with 2 days ends on the 6th at 00:00, so the 5th at 23:59 is still within it. Reaching
    /// the end exactly counts as passed. An empty stamp has not passed, an unreadable one has.
    /// </summary>
    public static TheoryData<string, int, string, bool> DayLimits => new()
    {
        { "", 1, "2024-03-05 14:00", false },
        { "not a date", 1, "2024-03-05 14:00", true },
        { "2024-03-05 10:00", 1, "2024-03-05 23:59", false },
        { "2024-03-04 23:59", 1, "2024-03-05 00:00", true },
        { "2024-03-04 10:00", 2, "2024-03-05 23:59", false },
        { "2024-03-05 10:00", 0, "2024-03-05 10:00", true },
        { "2024-03-05 10:00", -5, "2024-03-05 10:00", true },
    };

    [Theory]
    [MemberData(nameof(DayLimits))]
    public void The_day_limit_counts_from_the_start_of_the_stamped_day(string stored, int days, string now, bool passed)
    {
        // Real stamps are rewritten in the current culture's general format before the call. The
        // empty and unreadable ones go through as they are, since Parse would throw on them.
        var text = stored.Length == 0 || stored == "not a date" ? stored : Parse(stored).ToString("G", CultureInfo.CurrentCulture);
        Assert.Equal(passed, AnalyticsRevenueAds.DayLimitPassed(text, days, Parse(now)));
    }

    static DateTime Parse(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
