/*
 * Plays two coins of the demo's flip-book over a plain background for a fixed number of frames,
 * checks which image each has reached, and then compares the whole picture with a stored one. The
 * coins differ in place and start delay, so one picture covers a running player and a waiting one.
 */
using System.Numerics;
using Tablemate.Client.Tests.Resources;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib.Tests.Resources;

/// <summary>A frame of the demo's coin flip-book drawn by the window host, compared with its golden image.</summary>
[Collection(ShellWindow.Name)]
public sealed class FlipBookGoldenTests
{
    [DisplayFact]
    public void A_frame_of_the_coin_flip_book_matches_its_golden_image()
    {
        using var shell = new ShellFixture(debug: true);
        using var host = new RaylibHost(shell.Engine, new RaylibHostOptions { Width = 160, Height = 90, Offscreen = true, FixedStep = 1f / 60 });
        var root = new Node("UIRoot", null, shell.Engine);
        root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
        var back = new Node("Back", root, shell.Engine).AddComponent<UISprite>();
        (back.Pivot, back.Size, back.Color) = (Pivot.TopLeft, new Vector2(160, 90), new Color(0.1f, 0.15f, 0.25f));
        var coins = new List<(FrameAnimPlayer Player, UISprite Sprite)>();
        for (var i = 0; i < 2; i++)
        {
            var node = new Node("Coin" + i, root, shell.Engine);
            node.Transform.LocalPosition = new Vector3(45 + i * 70, 45, 0);
            // The node stays inactive while its player gets the name, delay and config text, so it
            // is switched on with its settings complete.
            node.SetActive(false);
            var sprite = node.AddComponent<UISprite>();
            var player = node.AddComponent<FrameAnimPlayer>();
            player.AnimationName = "Coin";
            player.StartDelay = i * 0.4f;
            player.ConfigText = BuiltinResources.Of(shell.Engine).Load<TextAsset>("FrameEffect/CoinSpin");
            node.SetActive(true);
            coins.Add((player, sprite));
        }
        // The 20 steps make about 0.33 s, less than the second coin's delay of 0.4 s.
        for (var f = 0; f < 20; f++) host.Frame(1f / 60);
        // 20 frames of 1/60 s: the first coin is on its sixth image, the second still waits with its first.
        Assert.Equal(["coin_5", "coin_0"], coins.Select(c => c.Sprite.SpriteName));
        GoldenImage.Check("flipbook-coin.png", host.CapturePicture());
    }
}
