using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.UI;

/// <summary>
/// Every text of the start screen, the HUD and the advert screen reads at 3:1 or better whatever
/// room is behind it: it has an outline that contrasts with it, or it sits on a backing that does so
/// over the lightest and the darkest backgrounds alike.
/// </summary>
[Collection("World")]
public class ReadabilityTests : IDisposable
{
    public ReadabilityTests()
    {
        HeadlessHost.Boot(TestDataFolder.Path, ContentFixture.CommittedContent);
        ContentFolders.Root = ContentFixture.CommittedContent;
    }

    public void Dispose()
    {
        World.Reset();
        ContentFolders.Root = "";
    }

    static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);

    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a), 1f);

    [Theory]
    [InlineData("UI/Panel/GamePanel")]
    [InlineData(AdsScreen.AssetPath)]
    public void EveryTextReadsOnAnyBackground(string prefab)
    {
        var root = SceneFile.LoadPrefab(prefab);
        Assert.NotNull(root);
        var texts = root!.GetComponentsInChildren<Text>(true);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var outline = t.gameObject.GetComponent<Outline>();
            if (outline is not null && Contrast(t.color, outline.effectColor) >= 3f && outline.effectColor.a >= 0.9f) continue;
            var backing = Backing(t.transform);
            Assert.True(backing is not null, $"{prefab}: '{t.gameObject.name}' ('{t.text}') has no outline or backing that contrasts");
            foreach (var room in new[] { Color.white, Color.black, Color.FromHex("#FFF3DC"), Color.FromHex("#FFB3D1") })
            {
                float c = Contrast(t.color, Over(backing!.Value, room));
                Assert.True(c >= 3f, $"{prefab}: '{t.gameObject.name}' ('{t.text}') reads at {c:0.00}:1 on {room}");
            }
        }
    }

    // The reward offers stand over the light reward stage (its backdrop, floor and stripes): a text
    // with no box of its own behind it must read on the stage itself.
    [Theory]
    [InlineData("UI/Panel/GetNewSkinPanel")]
    [InlineData("UI/Panel/GetNewPropPanel")]
    public void TheRewardOffersTextsOnTheStageReadOnIt(string prefab)
    {
        var root = SceneFile.LoadPrefab(prefab);
        Assert.NotNull(root);
        var onStage = root!.GetComponentsInChildren<Text>(true).Where(t => Backing(t.transform) is null).ToList();
        Assert.NotEmpty(onStage);
        foreach (var t in onStage)
        {
            var outline = t.gameObject.GetComponent<Outline>();
            if (outline is not null && Contrast(t.color, outline.effectColor) >= 3f && outline.effectColor.a >= 0.9f) continue;
            foreach (var stage in new[] { "#FCE7D6", "#F6D3B6", "#FDE3EC", "#E3F4FF" })
            {
                var under = Color.FromHex(stage);
                float c = Contrast(Over(t.color, under), under);
                Assert.True(c >= 3f, $"{prefab}: '{t.gameObject.name}' reads at {c:0.00}:1 on {stage}");
            }
        }
    }

    // The colour of the nearest plain box behind the text (a picture's colours are its own, so only boxes count).
    static Color? Backing(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var img = p.gameObject.GetComponent<Image>();
            if (img is not null && img.sprite is null && img.color.a >= 0.5f) return img.color;
        }
        return null;
    }

    [Fact]
    public void TheContrastMeasureMatchesKnownPairs()
    {
        Assert.Equal(21f, Contrast(Color.white, Color.black), 1);
        Assert.Equal(1f, Contrast(Color.white, Color.white), 3);
        // White on the cream room was the fault: far below 3:1.
        Assert.True(Contrast(Color.white, Color.FromHex("#FFF3DC")) < 1.2f);
    }
}
