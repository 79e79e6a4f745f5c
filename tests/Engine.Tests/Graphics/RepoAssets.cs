namespace Engine.Tests.Graphics;

/// <summary>Finds the checked-in assets folder from the test's output folder.</summary>
public static class RepoAssets
{
    public static string Path(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets", relative);
            if (File.Exists(candidate) || Directory.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"assets/{relative} not found above {AppContext.BaseDirectory}.");
    }

    static readonly Lazy<Engine.Graphics.Font> font = new(() => Engine.Graphics.Font.Load(Path("fonts/Halcyon-Bold.otf")));

    /// <summary>The game's font, loaded once for all tests.</summary>
    public static Engine.Graphics.Font Font => font.Value;

    /// <summary>The Chinese texts the game shows ("{0}" stands for a number).</summary>
    public static readonly string[] ChineseTexts = { "人人都唱", "热 & 新", "敬请期待...", "金币不够 ", "收集 +{0}", "第{0}天" };

    public static TheoryData<string> ChineseTextData => new(ChineseTexts);
}
