/*
 * Checks where particles under a UI root land in the draw list relative to sprites on panels. One
 * loose sprite, two panels of depth 1 and 2 and one particle system are built, and
 * UiDrawList.Build turns them into ordered commands. The particles' render queue alone varies
 * between the cases: 3000 puts them before both panels, 3001 between them and 4000 after both.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Particles;
using Tablemate.Engine.Tests.Ui;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Particles;

public class UiParticleOrderTests
{
    [Theory]
    [InlineData(3000, new[] { "Loose", "particles", "Back", "Front" })]
    [InlineData(3001, new[] { "Loose", "Back", "particles", "Front" })]
    [InlineData(4000, new[] { "Loose", "Back", "Front", "particles" })]
    public void Ui_particles_draw_after_the_panels_their_render_queue_reaches(int queue, string[] order)
    {
        var ui = new UiFixture();
        ui.Widget<UISprite>("Loose", ui.Root, 0, 0, 10, 10);
        foreach (var (name, depth) in new[] { ("Back", 1), ("Front", 2) })
        {
            var panel = new Node(name + "Panel", ui.Root, ui.Engine);
            panel.AddComponent<UIPanel>().Depth = depth;
            ui.Widget<UISprite>(name, panel, 0, 0, 10, 10);
        }
        var fx = new Node("Fx", ui.Root, ui.Engine);
        fx.Transform.LocalPosition = new Vector3(50, 60, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        (ps.PlayOnAwake, ps.StartSpeed, ps.StartSize) = (false, 0, 8);
        ps.Material.RenderQueue = queue;
        ps.Emit(2);
        var commands = UiDrawList.Build(ui.Engine).Commands;
        Assert.Equal(order, commands.Select(c => c.Widget?.Node.Name ?? "particles"));
        var quads = commands.Single(c => c.Widget == null).Quads;
        Assert.Equal(2, quads.Count);
        // Speed 0 leaves the particles at the node's (50, 60), and size 8 reaches 4 to each side:
        // 46 to 54 across and 56 to 64 down.
        Assert.Equal(new Vector2(46, 56), quads[0].TopLeft);
        Assert.Equal(new Vector2(54, 64), quads[0].BottomRight);
    }
}
