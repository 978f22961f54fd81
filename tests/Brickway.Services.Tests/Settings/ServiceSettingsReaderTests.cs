using System.Text.Json.Nodes;
using Brickway.Services.Settings;

namespace Brickway.Services.Tests.Settings;

public sealed class ServiceSettingsReaderTests
{
    private static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", ServiceSettings.FileName);

    [Fact]
    public void The_shipped_file_reads_whole_with_the_keys_units_and_knobs_of_this_build()
    {
        (ServiceSettings? s, string? error) = ServiceSettingsReader.Read(ShippedPath);
        Assert.Null(error);
        Assert.Equal(86, s!.AdSdkKey.Length);
        Assert.Equal("4f0e9b1c7a2d6e83", s.InterstitialAdUnitId);
        Assert.Equal("b5a7c3e91f0d2648", s.RewardedAdUnitId);
        Assert.Equal("9c1e7f3a05b8d2e4", s.BannerAdUnitId);
        Assert.Equal("ENTER_REWARD_INTER_AD_UNIT_ID_HERE", s.RewardedInterstitialAdUnitId);
        Assert.Equal(string.Empty, s.MRecAdUnitId);
        Assert.Equal("Pn3wXo5kBv7rQa1tFz8yMc", s.AttributionDevKey);
        Assert.Equal(7, s.TypeAdsUse);
        Assert.Equal((0.9, 0.5, 2.0), (s.AdFillRate, s.AdLatencyMin, s.AdLatencyMax));
        Assert.True(s.AnalyticsAvailable);
        Assert.Equal(string.Empty, s.CollectorUrl);
    }

    [Fact]
    public void A_file_past_a_mebibyte_is_refused_in_one_line_without_being_read()
    {
        using var folder = new TempFolder();
        string path = folder.File(ServiceSettings.FileName);
        using (var file = new FileStream(path, FileMode.CreateNew))
        {
            file.SetLength(ServiceSettingsReader.MaxFileBytes + 1);
        }

        (ServiceSettings? settings, string? error) = ServiceSettingsReader.Read(path);
        Assert.Null(settings);
        Assert.Equal($"the settings file '{path}' is 1024 KiB, more than a settings file can be (1 MiB); it was not read", error);
    }

    [Theory]
    [InlineData("AdSdkKey", null, "is missing")]
    [InlineData("AdSdkKey", "\"short\"", "must be 86 characters")]
    [InlineData("InterstitialAdUnitId", "\"4F0E9B1C7A2D6E83\"", "16 hexadecimal digits")]
    [InlineData("RewardedAdUnitId", "12", "must be a string")]
    [InlineData("BannerAdUnitId", null, "is missing")]
    [InlineData("AttributionDevKey", "\"Pn3wXo5kBv7rQa1tFz8y-c\"", "22 letters and digits")]
    [InlineData("TypeAdsUse", "7.5", "whole number from 0 to 31")]
    [InlineData("TypeAdsUse", "\"7\"", "whole number from 0 to 31")]
    [InlineData("AdNetwork.FillRate", "1.5", "from 0 to 1")]
    [InlineData("AdNetwork.LatencyMin", null, "is missing")]
    [InlineData("AdNetwork.LatencyMax", "0.1", "must not be less than AdNetwork.LatencyMin")]
    [InlineData("Analytics.DependenciesAvailable", "\"yes\"", "true or false")]
    [InlineData("Analytics.CollectorUrl", "\"ftp://example.org\"", "http(s) URL")]
    [InlineData("Analytics.CollectorUrl", "\"http://user:secret@example.org\"", "without query or credentials")]
    public void A_missing_or_malformed_field_gives_one_line_naming_the_file_and_the_field(string field, string? value, string expected)
    {
        JsonNode root = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        string[] parts = field.Split('.');
        JsonObject owner = parts.Length == 1 ? root.AsObject() : root[parts[0]]!.AsObject();
        if (value is null)
        {
            owner.Remove(parts[^1]);
        }
        else
        {
            owner[parts[^1]] = JsonNode.Parse(value);
        }

        (ServiceSettings? settings, string? error) = ServiceSettingsReader.Parse(root.ToJsonString(), "assets/services.json");
        Assert.Null(settings);
        Assert.Contains("'assets/services.json'", error);
        Assert.Contains($"field '{field}'", error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain("\n", error!);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void Text_that_is_no_settings_object_is_refused_with_one_line(string text)
    {
        (ServiceSettings? settings, string? error) = ServiceSettingsReader.Parse(text, "x.json");
        Assert.Null(settings);
        Assert.Contains("'x.json'", error);
        Assert.DoesNotContain("\n", error!);
    }
}
