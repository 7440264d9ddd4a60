using System.Text;
using CsCheck;
using Value = GrimGuess.Platform.SettingsStore.Value;

namespace GrimGuess.Platform.Tests.Storage;

/// <summary>
/// The settings and JSON readers against thousands of generated and damaged inputs: they never throw, a
/// damaged settings file is never lost, and whatever was written reads back as it was. Each input is at most
/// a few kilobytes and both readers are linear in their input, so no input can take long.
/// </summary>
public sealed class DamagedFileProperties : IDisposable
{
    private readonly TempFolder folder = new();
    public DamagedFileProperties() => Log.toConsole = false;
    public void Dispose() => folder.Dispose();

    // ---- generators -----------------------------------------------------------------------------------

    /// <summary>Valid Unicode text: mostly plain, some control characters, accents, CJK and emoji (surrogate pairs).</summary>
    private static readonly Gen<string> Text =
        Gen.Frequency(
                (6, Gen.Int[0x20, 0x7E]), (1, Gen.Int[0, 0x1F]), (2, Gen.Int[0xA0, 0xD7FF]),
                (1, Gen.Int[0xE000, 0xFFFD]), (1, Gen.Int[0x10000, 0x10FFFF]))
            .Array[0, 12]
            .Select(cps => string.Concat(cps.Select(char.ConvertFromUtf32)));

    private static readonly Gen<Value> AValue = Gen.OneOf(
        Gen.Int.Select(n => new Value(false, n, null)),
        Gen.Int[-5, 1000].Select(n => new Value(false, n, null)),
        Text.Select(t => new Value(true, 0, t)));

    private static readonly Gen<Dictionary<string, Value>> Settings =
        Gen.Select(Text, AValue).Array[0, 20].Select(pairs =>
        {
            var d = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var (k, v) in pairs) d[k] = v;
            return d;
        });

    private static readonly byte[][] Tokens = new[]
    {
        "{", "}", "[", "]", "\"", ",", ":", "\\", "null", "true", "1e999", "-", "99999999999", "0.5", "\\uD800",
        "\"k\": 1, ", "\"Money\": \"", "\u00e9", "\0", "\uFEFF",
    }.Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>One change to a byte string: kind, two positions (taken modulo the length) and a byte.</summary>
    private sealed record Mutation(int kind, int a, int b, byte x);

    private static readonly Gen<Mutation[]> Mutations =
        Gen.Select(Gen.Int[0, 7], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Byte, (k, a, b, x) => new Mutation(k, a, b, x))
            .Array[1, 4];

    private static byte[] Mutate(byte[] input, Mutation[] changes)
    {
        var b = new List<byte>(input);
        foreach (var m in changes)
        {
            int at = b.Count == 0 ? 0 : m.a % (b.Count + 1);
            int len = b.Count == 0 ? 0 : 1 + m.b % Math.Max(1, Math.Min(64, b.Count - Math.Min(at, b.Count - 1)));
            switch (m.kind)
            {
                case 0 when at < b.Count: b[at] ^= (byte)(1 << (m.x % 8)); break;              // one bit flipped
                case 1 when at < b.Count: b[at] = m.x; break;                                     // one byte replaced
                case 2: b.Insert(at, m.x); break;                                                 // one byte more
                case 3 when at < b.Count: b.RemoveRange(at, Math.Min(len, b.Count - at)); break;  // a piece cut out
                case 4: b.RemoveRange(at, b.Count - at); break;                                   // cut short
                case 5 when at < b.Count: b.InsertRange(at, b.GetRange(at, Math.Min(len, b.Count - at))); break;   // a piece twice
                default: b.InsertRange(at, Tokens[m.b % Tokens.Length]); break;                   // a piece of JSON where it does not belong
            }
        }
        return b.ToArray();
    }

    private static byte[] FileOf(Dictionary<string, Value> values) => SettingsStore.Serialize(values.ToArray());

    private static void AssertSame(Dictionary<string, Value> expected, IReadOnlyDictionary<string, Value> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        foreach (var (k, v) in expected) Assert.Equal(v, actual[k]);
    }

    // ---- settings files ----------------------------------------------------------------------------------

    [Fact]
    public void A_written_settings_file_reads_back_exactly()
    {
        Settings.Sample(values =>
        {
            var read = new Dictionary<string, Value>(StringComparer.Ordinal);
            Assert.True(SettingsStore.TryParse(FileOf(values), read, out var reason, out var issues), reason);
            Assert.Empty(issues);
            AssertSame(values, read);
        }, iter: 10_000);
    }

    [Fact]
    public void A_store_saved_to_disk_opens_again_with_the_same_values()
    {
        Settings.Sample(values =>
        {
            var path = Path.Combine(folder.Path, Guid.NewGuid().ToString("N"), "settings.json");
            var s = new SettingsStore(path);
            foreach (var (k, v) in values)
                if (v.isString) s.SetString(k, v.text!); else s.SetInt(k, v.number);
            s.Save();
            Assert.True(s.Flush());
            var again = new SettingsStore(path);
            foreach (var (k, v) in values)
            {
                Assert.True(again.HasKey(k));
                if (v.isString) Assert.Equal(v.text, again.GetString(k));
                else Assert.Equal(v.number, again.GetInt(k));
            }
        }, iter: 300);
    }

    [Fact]
    public void A_damaged_settings_text_never_throws_and_what_it_gives_reads_back_clean()
    {
        Gen.Select(Settings, Mutations).Sample((values, changes) =>
        {
            var damaged = Mutate(FileOf(values), changes);
            var read = new Dictionary<string, Value>(StringComparer.Ordinal);
            if (!SettingsStore.TryParse(damaged, read, out var reason, out _))
            {
                Assert.NotEmpty(reason);
                Assert.Empty(read);
                return;
            }
            // What was kept is good: written again, it reads back whole and without complaint.
            var again = new Dictionary<string, Value>(StringComparer.Ordinal);
            Assert.True(SettingsStore.TryParse(FileOf(read), again, out var r2, out var issues2), r2);
            Assert.Empty(issues2);
            AssertSame(read, again);
        }, iter: 20_000);
    }

    [Fact]
    public void Opening_a_damaged_settings_file_never_throws_and_never_loses_it()
    {
        Gen.Select(Settings, Mutations).Sample((values, changes) =>
        {
            var dir = Path.Combine(folder.Path, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "settings.json");
            var damaged = Mutate(FileOf(values), changes);
            File.WriteAllBytes(path, damaged);
            using var log = Log.StartCapture();

            new SettingsStore(path);

            var aside = Directory.GetFiles(dir, "settings.json.corrupt-*");
            if (log.Entries.Count == 0)
            {
                Assert.Empty(aside);
                Assert.Equal(damaged, File.ReadAllBytes(path));   // read as it is, left as it is
            }
            else
            {
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));   // kept aside byte for byte
                Assert.Single(log.Entries, e => e.level == LogLevel.Warning);
            }
        }, iter: 1_000);
    }

    // ---- JSON records ---------------------------------------------------------------------------------

    public sealed class Item
    {
        public int id;
        public string name = "";
        public bool unlocked;
        public int price;
    }

    public sealed class Items
    {
        public List<Item> data = new();
    }

    private static readonly Gen<Items> AnItemList =
        Gen.Select(Gen.Int, Text, Gen.Bool, Gen.Int[-10, 100_000], (id, name, unlocked, price) => new Item { id = id, name = name, unlocked = unlocked, price = price })
            .List[0, 12]
            .Select(l => new Items { data = l });

    [Fact]
    public void A_written_record_reads_back_field_for_field()
    {
        AnItemList.Sample(items =>
        {
            var back = JsonRecords.FromJson<Items>(JsonRecords.ToJson(items));
            Assert.Equal(items.data.Count, back.data.Count);
            for (int i = 0; i < items.data.Count; i++)
            {
                var (a, b) = (items.data[i], back.data[i]);
                Assert.Equal((a.id, a.name, a.unlocked, a.price), (b.id, b.name, b.unlocked, b.price));
            }
        }, iter: 10_000);
    }

    /// <summary>Text changes of a record's JSON, lone surrogates included (a .NET string can hold them).</summary>
    private static readonly Gen<(int kind, int at, char c)[]> TextChanges =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.OneOf(Gen.Char['\uD800', '\uDFFF'], Gen.Char["{}[]\",:\\0-9e.n"], Gen.Char))
            .Array[1, 4];

    [Fact]
    public void A_damaged_record_text_never_throws_past_the_reader()
    {
        Gen.Select(AnItemList, TextChanges, Mutations).Sample((items, textChanges, byteChanges) =>
        {
            var text = new StringBuilder(JsonRecords.ToJson(items));
            foreach (var (kind, at, c) in textChanges)
            {
                int i = text.Length == 0 ? 0 : at % (text.Length + 1);
                if (kind == 0 || i == text.Length) text.Insert(i, c);
                else if (kind == 1) text[i] = c;
                else text.Remove(i, 1);
            }
            foreach (var damaged in new[] { text.ToString(), Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(JsonRecords.ToJson(items)), byteChanges)) })
            {
                if (JsonRecords.TryFromJson<Items>(damaged, out var value, out var error)) Assert.NotNull(value);
                else Assert.False(string.IsNullOrEmpty(error));
                var thrown = Record.Exception(() => JsonRecords.FromJson<Items>(damaged));
                if (thrown != null) Assert.IsType<JsonRecordException>(thrown);
            }
        }, iter: 10_000);
    }
}
