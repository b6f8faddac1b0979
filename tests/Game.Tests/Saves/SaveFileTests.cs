using System.Text;
using Electoral.Packages;

namespace Electoral.Game.Tests.Saves;

public sealed class SaveFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("electoral-save-").FullName;

    private string FilePath => GameValues.PathIn(directory);

    [Fact]
    public void Without_a_file_the_load_fails_with_the_path_in_its_message()
    {
        var (record, result, message) = SaveFiles.Load(FilePath);
        Assert.Null(record);
        Assert.Equal(SaveResult.Error, result);
        Assert.Equal("File does not exists " + FilePath, message);
    }

    public static TheoryData<double, bool, bool, int, float, string> Records => new()
    {
        { 0, true, false, 0, 1f, "Random Text" },
        { 2.5, false, true, int.MaxValue, 0.1f, "" },
        { -1e300, true, true, int.MinValue, float.Epsilon, "quote \" backslash \\ slash / tab \t line \n <b>&amp;" },
        { 1.0 / 3, false, false, -1, 3.4028235E+38f, "\u0001\u001f" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_saved_record_reads_back_with_all_six_values(double version, bool firstUse, bool reload, int coins, float volume, string text)
    {
        var saved = new GameValues { version = version, FirstUse = firstUse, Reload = reload, totalCoins = coins, musicVolume = volume, randomText = text };
        Assert.Equal((SaveResult.Success, ""), SaveFiles.Save(saved, FilePath));

        var (record, result, message) = SaveFiles.Load(FilePath);
        Assert.Equal((SaveResult.Success, ""), (result, message));
        Assert.Equal((version, firstUse, reload, coins, volume, text),
            (record!.version, record.FirstUse, record.Reload, record.totalCoins, record.musicVolume, record.randomText));
        Assert.All(File.ReadAllBytes(FilePath), b => Assert.True(b is >= 0x20 and < 0x7F));
        // One rename replaced the file: no temporary file is left beside it.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(directory).Select(p => p.Replace('\\', '/')));
    }

    [Theory]
    [InlineData("café", "caf?")]
    [InlineData("Ñandú", "?and?")]
    [InlineData("日本", "??")]
    [InlineData("vote 😀", "vote ??")]
    [InlineData("line\u2028break", "line?break")]
    public void Characters_outside_ASCII_come_back_as_question_marks(string written, string read)
    {
        SaveFiles.Save(new GameValues { randomText = written }, FilePath);
        Assert.Contains("\"randomText\":\"" + read + "\"", SaveFiles.Text(FilePath));
        Assert.Equal(read, SaveFiles.Load(FilePath).Record!.randomText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"Random Text\"")]
    [InlineData("{\"FirstUse\":\"no\"}")]
    [InlineData("{\"totalCoins\":99999999999}")]
    [InlineData("{\"version\":0,\"FirstUse\":true}trailing")]
    [InlineData("{\"version\":0,,}")]
    public void Text_that_is_no_record_fails_with_a_deserialization_error(string content)
    {
        File.WriteAllText(FilePath, content);
        var (record, result, message) = SaveFiles.Load(FilePath);
        Assert.Null(record);
        Assert.Equal(SaveResult.Error, result);
        Assert.StartsWith("Deserialization Error: ", message);
        Assert.True(message.Length > "Deserialization Error: ".Length);
    }

    [Fact]
    public void Members_missing_from_the_text_keep_their_construction_values()
    {
        File.WriteAllText(FilePath, "{\"Reload\":true,\"unknown\":[1,2]}");
        var record = SaveFiles.Load(FilePath).Record!;
        Assert.Equal((0.0, true, true, 0, 1f, "Random Text"),
            (record.version, record.FirstUse, record.Reload, record.totalCoins, record.musicVolume, record.randomText));
    }

    [Fact]
    public void A_failed_write_reports_the_error_and_leaves_the_old_file_whole()
    {
        var unwritable = SaveFiles.Unwritable(directory);
        var target = GameValues.PathIn(unwritable);
        try
        {
            var (result, message) = SaveFiles.Save(new GameValues(), target);
            Assert.Equal(SaveResult.Error, result);
            Assert.StartsWith("File Write Error: ", message);
        }
        finally
        {
            SaveFiles.MakeWritable(unwritable);
        }

        // A save that cannot finish leaves the old file as it was: here the temporary file's longer name is refused
        // by the file system, after the old file had been written under the longest allowed name.
        var longName = Path.Combine(directory, new string('s', 251));
        File.WriteAllText(longName, "{\"randomText\":\"old\"}");
        var before = File.ReadAllBytes(longName);
        var (failed, why) = SaveFiles.Save(new GameValues { randomText = "new" }, longName);
        Assert.Equal(SaveResult.Error, failed);
        Assert.StartsWith("File Write Error: ", why);
        Assert.Equal(before, File.ReadAllBytes(longName));
        Assert.Empty(Directory.GetFiles(directory, "*.tmp"));
    }

    [Fact]
    public void The_scramble_round_trips_and_hides_the_text()
    {
        var saved = new GameValues { version = 7, FirstUse = false, totalCoins = 42, randomText = "secret" };
        SaveFiles.Save(saved, FilePath, encrypt: true);

        var bytes = File.ReadAllBytes(FilePath);
        var plain = Encoding.ASCII.GetBytes("{\"version\":7,\"FirstUse\":false,\"Reload\":false,\"totalCoins\":42,\"musicVolume\":1,\"randomText\":\"secret\"}");
        Assert.Equal(plain.Length, bytes.Length);
        Assert.NotEqual(plain, bytes);
        Assert.DoesNotContain("secret", Encoding.Latin1.GetString(bytes));

        var record = SaveFiles.Load(FilePath, encrypt: true).Record!;
        Assert.Equal((7.0, false, 42, "secret"), (record.version, record.FirstUse, record.totalCoins, record.randomText));
        Assert.Equal(SaveResult.Error, SaveFiles.Load(FilePath, encrypt: false).Result);
    }

    [Fact]
    public void The_loader_completes_with_a_record_or_an_error_for_any_bytes()
    {
        var random = new Random(20241105);
        var valid = Encoding.ASCII.GetBytes("{\"version\":0,\"FirstUse\":true,\"Reload\":true,\"totalCoins\":0,\"musicVolume\":1,\"randomText\":\"Random Text\"}");
        const string alphabet = "{}[]\":,.-+0123456789eEtruefalsnl \\u\t\n";
        int records = 0, errors = 0;
        for (int i = 0; i < 4000; i++)
        {
            byte[] input;
            switch (i % 4)
            {
                case 0:
                    input = new byte[random.Next(0, 160)];
                    random.NextBytes(input);
                    break;
                case 1:
                    input = valid.ToArray();
                    for (int flips = random.Next(1, 4); flips > 0; flips--) input[random.Next(input.Length)] = (byte)random.Next(256);
                    break;
                case 2:
                    input = valid[..random.Next(valid.Length + 1)];
                    break;
                default:
                    var text = new StringBuilder(Encoding.ASCII.GetString(valid));
                    for (int edits = random.Next(1, 6); edits > 0; edits--)
                        text.Insert(random.Next(text.Length + 1), alphabet[random.Next(alphabet.Length)]);
                    input = Encoding.ASCII.GetBytes(text.ToString());
                    break;
            }
            File.WriteAllBytes(FilePath, input);
            var (record, result, message) = SaveFiles.Load(FilePath, encrypt: i % 10 == 9);
            if (result == SaveResult.Success)
            {
                Assert.NotNull(record);
                Assert.Equal("", message);
                records++;
            }
            else
            {
                Assert.Equal(SaveResult.Error, result);
                Assert.Null(record);
                Assert.StartsWith("Deserialization Error: ", message);
                errors++;
            }
        }
        Assert.True(records > 0 && errors > 0, $"{records} records, {errors} errors");
    }

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
