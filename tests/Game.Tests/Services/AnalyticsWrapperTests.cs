/*
 * Checks what AnalyticsWrapper sends to analytics and mirrors to attribution, by reading back the
 * JSON-lines files the simulated SDKs write. Most tests build their own wrapper on a fixture that
 * is not booted: Initialize queues session_start, and stepping frames lets the service become
 * ready and the queue go out. Lines and Mirrored flush before they read. The last tests compare
 * events with AnalyticsVocabulary, first in a table and then over a long run played by the bot.
 */
using BlobMerge.Engine;
using Olvane;
using Olvane.Sdk;
using ValueType = Olvane.AnalyticsWrapper.Param.ValueType;

namespace BlobMerge.Game.Tests.Services;

public class AnalyticsWrapperTests
{
    /// <summary>The lines of analytics.jsonl (events and user properties) in the order they were written.</summary>
    static List<string> Lines(ServiceFixture f)
    {
        // Without the flush, events still in the writer's buffer would be missing from the file.
        // No file at all counts as nothing sent.
        f.Sdk.Analytics.Flush();
        var path = Path.Combine(f.Host.Device.DataFolder, AnalyticsSdk.FileName);
        return File.Exists(path)
            ? FileWriter.ReadJsonLines(path).Select(e => e.TryGetProperty("name", out var n) ? n.GetString()! : "property:" + e.GetProperty("user_property").GetString()).ToList()
            : [];
    }

    /// <summary>
    /// Returns the token and the callback parameters of each mirrored event. Lines without an
    /// "event" property are skipped, and an event without parameters gets an empty dictionary.
    /// </summary>
    static List<(string Token, Dictionary<string, string> Callback)> Mirrored(ServiceFixture f)
    {
        f.Sdk.Attribution.Flush();
        var path = Path.Combine(f.Host.Device.DataFolder, AttributionSdk.FileName);
        if (!File.Exists(path)) return [];
        return FileWriter.ReadJsonLines(path)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => (e.GetProperty("event").GetString()!,
                e.TryGetProperty("params", out var c) ? c.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!) : new Dictionary<string, string>()))
            .ToList();
    }

    [Fact]
    public void Events_added_before_the_analytics_service_is_ready_go_out_in_order_after_the_user_properties()
    {
        using var f = new ServiceFixture(boot: false);
        var analytics = new AnalyticsWrapper(new FileWriter(), null);
        analytics.Initialize(isInChina: false);
        analytics.AddEvent("ov_store_review", []);
        analytics.AddEvent("ov_gdpr_accept", []);
        // Set last but expected first in the file: user properties must be in place before the
        // queued events are sent.
        analytics.SetUserProperty([new("test_group_0", "a"), new("test_group_1", "b")]);
        Assert.True(analytics.AnalyticsInitializing);
        Assert.Empty(Lines(f));

        f.Step(2);

        Assert.True(analytics.AnalyticsReady);
        Assert.Equal(["property:test_group_0", "property:test_group_1", "session_start", "ov_store_review", "ov_gdpr_accept"], Lines(f));
    }

    [Fact]
    public void In_china_session_start_stays_queued_and_later_events_are_dropped()
    {
        using var f = new ServiceFixture(boot: false);
        var analytics = new AnalyticsWrapper(new FileWriter(), null);
        analytics.Initialize(isInChina: true);
        analytics.SetUserProperty([new("test_group_0", "a")]);
        analytics.AddEvent("ov_store_review", []);
        f.Step(3);

        // The one queued event is session_start. If ov_store_review had been queued too, the count
        // would be 2.
        Assert.Equal(1, analytics.QueuedCount);
        Assert.Empty(Lines(f));
    }

    [Fact]
    public void An_unusable_analytics_service_drops_every_event()
    {
        using var f = new ServiceFixture(sdk: s => s.analyticsStatus = "UnavailableMissing", boot: false);
        var analytics = new AnalyticsWrapper(new FileWriter(), null);
        analytics.Initialize(isInChina: false);
        // The unusable status must be known before the event is added; an event added earlier
        // would have been queued instead.
        f.Step(2);
        analytics.AddEvent("ov_store_review", []);

        Assert.False(analytics.AnalyticsReady);
        Assert.Equal(1, analytics.QueuedCount); // "session_start", never sent; the later event was dropped
        Assert.Contains(f.Test.Messages, m => m.Type == LogType.Error && m.Text.Contains("UnavailableMissing"));
    }

    /// <summary>
    /// The emoji takes two UTF-16 units. After 98 letters it fills units 99 and 100, so a plain cut
    /// at 99 would leave its first half, and 98 units are sent. After 97 letters it ends at unit 99
    /// and stays, and the exclamation mark is dropped.
    /// </summary>
    [Theory]
    [InlineData(150, "", 99)]
    [InlineData(99, "", 99)]
    [InlineData(98, "", 98)]
    [InlineData(0, "", 0)]
    [InlineData(98, "\U0001F600", 98)] // the pair would straddle the cut: it goes whole
    [InlineData(97, "\U0001F600!", 99)] // the pair fits before the cut
    [InlineData(99, "\U0001F600", 99)]
    public void Long_texts_are_cut_to_99_units_without_splitting_a_character(int xs, string tail, int sent)
    {
        var value = new AnalyticsWrapper.Param("arg", new string('x', xs) + tail).stringValue!;
        Assert.Equal(sent, value.Length);
        // The length is tested first because the row with no letters has no last character.
        Assert.False(value.Length > 0 && char.IsHighSurrogate(value[^1]), "ends in half a character");
    }

    [Fact]
    public void A_missing_text_is_sent_empty() => Assert.Equal("", new AnalyticsWrapper.Param("arg", (string?)null).stringValue);

    [Fact]
    public void With_a_generic_token_events_and_user_properties_are_mirrored_to_attribution()
    {
        using var f = new ServiceFixture(boot: false);
        var analytics = new AnalyticsWrapper(new FileWriter(), "generic1");
        // Attribution is started before the wrapper is initialized, so it is already running when
        // the first mirrored events arrive.
        f.Sdk.Attribution.Start(new AttributionConfig("apptoken0001", AttributionSdk.EnvironmentProduction, false, false, null, 0));
        analytics.Initialize(isInChina: false);
        analytics.SetUserProperty([new("test_group_0", "a")]);
        analytics.AddEvent("ov_revenue", [new("placement", "banner"), new("revenue", 0.25)]);
        // This event is sent without a mirror, so it must be absent from the names below.
        analytics.AddEventWithoutAttribution("ov_ad_request", [new("attempt", 3L)]);
        f.Seconds(2);

        var mirrored = Mirrored(f);
        Assert.All(mirrored, m => Assert.Equal("generic1", m.Token));
        var names = mirrored.Select(m => m.Callback["event_name"]).ToList();
        Assert.Equal(["user_properties", "session_start", "ov_revenue"], names);
        var revenue = mirrored.Single(m => m.Callback["event_name"] == "ov_revenue").Callback;
        // Callback values are texts, so the number is written out with eighteen decimals.
        Assert.Equal("0.250000000000000000", revenue["revenue"]);
        Assert.Equal("banner", revenue["placement"]);
        Assert.False(string.IsNullOrEmpty(revenue["adid"]));
        // The user properties travel as parameters of one event, which comes before session_start.
        Assert.Equal("a", mirrored[0].Callback["test_group_0"]);
    }

    [Fact]
    public void Without_a_generic_token_nothing_is_mirrored()
    {
        using var f = new ServiceFixture(boot: false);
        var analytics = new AnalyticsWrapper(new FileWriter(), "");
        // Attribution does run here, so the empty result comes from the missing token and not from
        // a stopped service.
        f.Sdk.Attribution.Start(new AttributionConfig("apptoken0001", AttributionSdk.EnvironmentProduction, false, false, null, 0));
        analytics.Initialize(isInChina: false);
        analytics.SetUserProperty([new("test_group_0", "a")]);
        analytics.AddEvent("ov_store_review", []);
        f.Seconds(2);

        Assert.Empty(Mirrored(f));
    }

    /// <summary>
    /// A null problem means that the event is valid. The other rows each break one thing: the
    /// parameter's type, its name, or the event's name.
    /// </summary>
    [Theory]
    [InlineData("level_end", "level_time", ValueType.Float, null)]
    [InlineData("level_end", "level_time", ValueType.Int, "\"level_end\".\"level_time\" is Int, not Float")]
    [InlineData("ov_mytown_rankup", "mytown_rankup", ValueType.Int, null)]
    [InlineData("ov_revenue", "amount", ValueType.Float, "\"ov_revenue\" has no parameter \"amount\"")]
    [InlineData("level_complete", "x", ValueType.Int, "unknown event \"level_complete\"")]
    public void The_vocabulary_names_every_event_parameter_and_type(string name, string parameter, ValueType type, string? problem) =>
        Assert.Equal(problem is null ? [] : [problem], AnalyticsVocabulary.Problems(name, [(parameter, type)]));

    [Fact]
    public void A_long_autoplay_run_sends_only_events_of_the_vocabulary_with_their_types()
    {
        using var f = new ServiceFixture(beforeBoot: _ => Sorvelle.AutoPlayer.Install());
        f.Seconds(240);

        // Proves that the bot finished a level; a run with hardly any events would pass the loop
        // below without testing much.
        Assert.Contains(f.Events, e => e.Name == "level_end");
        foreach (var e in f.Events)
        {
            // The type is taken from the value that was sent: long is Int, double is Float, and
            // anything else, null included, counts as String.
            var problems = AnalyticsVocabulary.Problems(e.Name, e.Parameters.Select(p => ((string?)p.Key, p.Value switch
            {
                long => ValueType.Int,
                double => ValueType.Float,
                _ => ValueType.String,
            })));
            Assert.Empty(problems);
        }
        Assert.DoesNotContain(f.Test.Messages, m => m.Text.StartsWith("Analytics vocabulary", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Events, e => e.Name == "ov_exception");
    }
}
