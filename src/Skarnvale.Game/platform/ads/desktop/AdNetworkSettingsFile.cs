/*
 * Turns the YAML text of the desktop ad network's file into an immutable AdNetworkSettings. Load
 * reads the file from disk and hands its text to Parse, which walks the root mapping and gives
 * each value to the nested Reader for conversion. Settings start from the record's own defaults,
 * and each key replaces one property through a `with` copy, so a key left out keeps its default.
 * Bad input ends in a FormatException, so a caller gets either complete, range-checked settings or
 * none.
 */
using System.Globalization;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// Reads the desktop ad network's file (content/ads/network.yaml):
/// <code>
/// seed: 7
/// initLatency: 0.2
/// interstitialCountdown: 5
/// rewardedCountdown: 10
/// duplicateCallbacks: 0           # chance that an advert callback comes twice
/// callbackThreads: 1              # worker threads sharing each frame's callbacks
/// defaults: { fill: 1, latency: 0.5, errorCode: 3, showFailure: 0, showFailureCode: 0 }
/// adUnits:
///   "unit-id": { fill: 0.5, latency: 1, cap: 90, capGroup: "interstitial" }
/// adapters:                      # "none" reports a start-up status without an adapter map
///   - { name: AdColony, readyAfter: 0 }
/// reward: { type: coins, amount: 10 }
/// houseAdverts:
///   - { title: "...", tagline: "...", background: "#203060", accent: "#FFC020", link: "https://..." }
/// </code>
/// An unknown key or a value out of range is an error that names the file and line.
/// </summary>
public static class AdNetworkSettingsFile
{
    /// <summary>
    /// The `file` argument only labels error messages; nothing is read from disk here.
    /// </summary>
    public static AdNetworkSettings Parse(string text, string file = "network.yaml")
    {
        var stream = YamlText.TryLoad(text, file, out string? error) ?? throw new FormatException(error);
        // Empty text has no document, and a root that is not a mapping has no keys, so both give
        // the built-in settings.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            return new AdNetworkSettings();

        var reader = new Reader(file);
        var settings = new AdNetworkSettings();
        // The defaults first: the listed units start from them wherever they appear in the file.
        if (root.Children.TryGetValue(new YamlScalarNode("defaults"), out var defaults))
            settings = settings with { Defaults = reader.Unit(defaults, new AdUnitBehaviour()) };
        // Keys are applied in file order. Only adUnits depends on another key, and the pass above
        // has already settled that one.
        foreach (var (key, value) in root.Children)
        {
            string name = reader.Text(key);
            // The "defaults" arm changes nothing because its value is already read; without it the
            // key would fall through to the unknown-key error.
            settings = name switch
            {
                "seed" => settings with { Seed = reader.Int(value) },
                "initLatency" => settings with { InitLatency = reader.Number(value) },
                "interstitialCountdown" => settings with { InterstitialCountdown = reader.Number(value) },
                "rewardedCountdown" => settings with { RewardedCountdown = reader.Number(value) },
                "autoClose" => settings with { AutoClose = reader.Bool(value) },
                "duplicateCallbacks" => settings with { DuplicateCallbacks = reader.Number(value) },
                "callbackThreads" => settings with { CallbackThreads = reader.Int(value) },
                "defaults" => settings,
                "adUnits" => settings with { AdUnits = reader.Units(value, settings.Defaults) },
                "adapters" => settings with { Adapters = reader.Adapters(value) },
                "reward" => settings with { Reward = reader.Reward(value) },
                "houseAdverts" => settings with { HouseAdverts = reader.Adverts(value) },
                _ => throw reader.Error(key, $"unknown key '{name}'"),
            };
        }
        // Ranges of the network-wide values are checked once all keys are in: `callbackThreads: 0`
        // parses as a whole number and is refused here. Ad units have already passed the same
        // check in Reader.Unit.
        if (settings.Problem() is { } problem) throw new FormatException($"{file}: {problem}");
        return settings;
    }

    /// <summary>Reads the file at <paramref name="path"/>; its errors name it <paramref name="name"/> (relative to the content folder, as scene errors do).</summary>
    public static AdNetworkSettings Load(string path, string name) => Parse(File.ReadAllText(path), name);

    /// <summary>
    /// Converts YAML nodes to typed values, holding the file name so that each error can put it
    /// before the node's line.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write `throw Error(...)`
        /// inside switch arms and conditional expressions.
        /// </summary>
        public FormatException Error(YamlNode node, string message) => new($"{file}:{node.Start.Line}: {message}");

        /// <summary>
        /// The scalar readers below all go through here, so a list or mapping in their place fails
        /// before any parsing.
        /// </summary>
        public string Text(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : throw Error(node, "expected a single value");

        /// <summary>
        /// The invariant culture makes "0.5" read alike on every machine, and "1,5" is refused. The
        /// finite test is needed because TryParse accepts "NaN".
        /// </summary>
        public double Number(YamlNode node) =>
            double.TryParse(Text(node), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
                ? d : throw Error(node, $"expected a number, got '{Text(node)}'");

        /// <summary>
        /// "1.0", "1e3" and values beyond 32 bits are refused, not rounded.
        /// </summary>
        public int Int(YamlNode node) =>
            int.TryParse(Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : throw Error(node, $"expected a whole number, got '{Text(node)}'");

        /// <summary>
        /// Case does not matter, but YAML's "yes" and "on" are refused.
        /// </summary>
        public bool Bool(YamlNode node) => bool.TryParse(Text(node), out bool b) ? b : throw Error(node, $"expected true or false, got '{Text(node)}'");

        /// <summary>
        /// The type is qualified because plain `Colour` here would name this method. In the file
        /// the value needs quotes, since YAML starts a comment at a # after a space.
        /// </summary>
        public Colour Colour(YamlNode node) =>
            Runtime.Mathematics.Colour.TryParseHex(Text(node), out var c) ? c : throw Error(node, $"expected a colour #RRGGBB, got '{Text(node)}'");

        private YamlMappingNode Map(YamlNode node) => node as YamlMappingNode ?? throw Error(node, "expected a mapping");

        private YamlSequenceNode List(YamlNode node) => node as YamlSequenceNode ?? throw Error(node, "expected a list");

        /// <summary>
        /// Overlays the listed keys on `start`, which stays unchanged. With defaults of fill 1 and
        /// latency 2, `{ fill: 0.5 }` gives fill 0.5 and latency 2.
        /// </summary>
        public AdUnitBehaviour Unit(YamlNode node, AdUnitBehaviour start)
        {
            var unit = start;
            foreach (var (key, value) in Map(node).Children)
            {
                unit = Text(key) switch
                {
                    "fill" => unit with { Fill = Number(value) },
                    "latency" => unit with { Latency = Number(value) },
                    "errorCode" => unit with { ErrorCode = Int(value) },
                    "showFailure" => unit with { ShowFailure = Number(value) },
                    "showFailureCode" => unit with { ShowFailureCode = Int(value) },
                    "cap" => unit with { Cap = Number(value) },
                    "capGroup" => unit with { CapGroup = Text(value) },
                    var k => throw Error(key, $"unknown ad unit key '{k}'"),
                };
            }
            // Checked here as well as in Parse because the node is still at hand, so the error can
            // point to the unit's line.
            if (unit.Problem("ad unit") is { } problem) throw Error(node, problem);
            return unit;
        }

        /// <summary>
        /// Ids are kept exactly as written, and AdNetworkSettings.For matches them
        /// case-sensitively.
        /// </summary>
        public Dictionary<string, AdUnitBehaviour> Units(YamlNode node, AdUnitBehaviour defaults)
        {
            var units = new Dictionary<string, AdUnitBehaviour>();
            foreach (var (key, value) in Map(node).Children)
            {
                string id = Text(key);
                // The network answers a load with an empty id as an invalid request, whatever fill
                // is set for it.
                if (id.Length == 0) throw Error(key, "an ad unit id must not be empty");
                units[id] = Unit(value, defaults);
            }
            return units;
        }

        public List<AdapterSettings>? Adapters(YamlNode node)
        {
            // Null and an empty list differ: "none" makes Initialize report no adapter map, while
            // `[]` reports an empty one.
            if (node is YamlScalarNode { Value: "none" }) return null;
            var adapters = new List<AdapterSettings>();
            foreach (var item in List(node))
            {
                var adapter = new AdapterSettings();
                foreach (var (key, value) in Map(item).Children)
                {
                    adapter = Text(key) switch
                    {
                        "name" => adapter with { Name = Text(value) },
                        "readyAfter" => adapter with { ReadyAfter = Number(value) },
                        var k => throw Error(key, $"unknown adapter key '{k}'"),
                    };
                }
                // Tested after the loop, as keys may come in any order. Initialize keys its status
                // map by this name.
                if (adapter.Name.Length == 0) throw Error(item, "an adapter needs a name");
                adapters.Add(adapter);
            }
            return adapters;
        }

        /// <summary>
        /// Starts from its own values, not from the settings' default reward: a mapping without an
        /// amount gives 0, while leaving out the whole reward key keeps 10 coins.
        /// </summary>
        public Reward Reward(YamlNode node)
        {
            string type = "coins";
            double amount = 0;
            foreach (var (key, value) in Map(node).Children)
            {
                switch (Text(key))
                {
                    case "type": type = Text(value); break;
                    case "amount": amount = Number(value); break;
                    default: throw Error(key, $"unknown reward key '{Text(key)}'");
                }
            }
            return new Reward(type, amount);
        }

        /// <summary>
        /// The list replaces the built-in advert instead of adding to it. An empty list passes here
        /// but is refused by Problem, because the network picks an advert by random index.
        /// </summary>
        public List<HouseAdvert> Adverts(YamlNode node)
        {
            var adverts = new List<HouseAdvert>();
            foreach (var item in List(node))
            {
                var advert = new HouseAdvert();
                foreach (var (key, value) in Map(item).Children)
                {
                    advert = Text(key) switch
                    {
                        "title" => advert with { Title = Text(value) },
                        "tagline" => advert with { Tagline = Text(value) },
                        "background" => advert with { Background = Colour(value) },
                        "accent" => advert with { Accent = Colour(value) },
                        "link" => advert with { Link = Text(value) },
                        var k => throw Error(key, $"unknown house advert key '{k}'"),
                    };
                }
                // Only the title is required; a missing tagline, colour or link keeps the
                // HouseAdvert default.
                if (advert.Title.Length == 0) throw Error(item, "a house advert needs a title");
                adverts.Add(advert);
            }
            return adverts;
        }
    }
}
