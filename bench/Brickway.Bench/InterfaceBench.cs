using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Bench;

/// <summary>
/// The interface's own share of a frame with 200 elements (buttons, images, labels) under one panel: layout, the
/// pointer cast top-most first, hover and the button fades, with tweens moving ten of them. The pointer wanders, so
/// the cast does real work. Also the first layout of hostile text: ten thousand characters, markup in plain mode,
/// control and direction marks, emoji.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBench
{
    private Runtime runtime = null!;
    private UIText hostile = null!;
    private string[] hostileTexts = null!;
    private int frame;
    private int textIndex;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        runtime.Display.SetScreenSize(1080, 1920);
        runtime.Scenes.Register(new SceneDefinition("Bench", _ => { }));
        Scene scene = runtime.Scenes.LoadScene(0);
        SceneNode canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        SceneNode panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<FocusScope>();
        for (int i = 0; i < 200; i++)
        {
            SceneNode node = panel.CreateChild("E" + i);
            node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(60f + ((i % 10) * 100f), 60f + ((i / 10) * 90f)), new Vector2(90f, 80f));
            node.AddComponent<UIImage>().Shape = ImageShape.RoundedRectangle;
            if (i % 3 == 0)
            {
                node.AddComponent<Button>();
            }
            else if (i % 3 == 1)
            {
                node.AddComponent<UIText>().Text = "Label " + i;
            }

            if (i % 20 == 0)
            {
                node.TweenLocalPosition(new Vector3(30f, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
            }
        }

        var sb = new StringBuilder();
        for (int i = 0; i < 10_000; i++)
        {
            sb.Append((i % 7) switch { 0 => '\u200F', 1 => '<', 2 => 'é', 3 => '\u0007', 4 => ' ', _ => 'W' });
        }

        sb.Append("😀<color=#FF0000>x</color>");
        hostileTexts = new[] { sb.ToString(), sb.ToString() + "!" };
        SceneNode label = canvas.CreateChild("Hostile");
        label.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 120f));
        hostile = label.AddComponent<UIText>();
        hostile.BestFit = true;
        hostile.MinFontSize = 20f;
        hostile.Overflow = TextOverflow.Ellipsis;
        for (int i = 0; i < 30; i++)
        {
            Step();
        }
    }

    /// <summary>A frame of the loop, the interface pass included, with the pointer moving over the panel.</summary>
    [Benchmark]
    public void InterfaceFrame() => Step();

    /// <summary>Laying out a 10,000-character hostile name afresh (it changes every call).</summary>
    [Benchmark]
    public int HostileTextLayout()
    {
        hostile.Text = hostileTexts[textIndex++ & 1];
        return hostile.GetLayout(new Vector2(600f, 120f)).Glyphs.Length;
    }

    private void Step()
    {
        frame++;
        float x = 100f + ((frame * 37) % 900);
        float y = 100f + ((frame * 53) % 1700);
        runtime.Input.PointerMove(new Vector2(x, y));
        runtime.Step(HeadlessHost.DefaultFrameDuration);
    }
}
