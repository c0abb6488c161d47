/*
 * Tests the two text ends of UI automation: ScriptParser.Parse, which turns a script into typed
 * steps, and SceneQueries.Dump, which writes the scene as JSON. The parser tests need no scene;
 * the dump test builds a small one in a headless host, runs a frame and parses the output back.
 */
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

public class AutomationTests
{
    [Theory]
    [InlineData("wait x", 1, "wait needs a number")]
    [InlineData("# comment\n\nfly away", 3, "unknown step")]
    [InlineData("tap ok\nkey Esc", 2, "unknown key")]
    [InlineData("scroll lista", 1, "scroll needs a target and an amount")]
    public void A_malformed_script_fails_with_its_line_number(string script, int line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => ScriptParser.Parse(script));
        Assert.StartsWith($"line {line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Steps_keep_their_arguments_as_written()
    {
        // Just one space separates a step's name from its argument, so the second space after
        // "type" belongs to the text. For scroll, the number is split off the end: "contenedor -3"
        // gives the target and -3.
        var steps = ScriptParser.Parse("wait 0.5\ntap Buscar ahora\ntype  dos espacios\nscroll contenedor -3\nkey Escape\nexpect ¿Qué buscas?\nquit");
        Assert.Equal(new[] { StepKind.Wait, StepKind.Tap, StepKind.Type, StepKind.Scroll, StepKind.Key, StepKind.Expect, StepKind.Quit }, steps.Select(s => s.Kind));
        Assert.Equal("Buscar ahora", steps[1].Argument);
        Assert.Equal(" dos espacios", steps[2].Argument);
        Assert.Equal(("contenedor", -3.0), (steps[3].Argument, steps[3].Number));
    }

    [Fact]
    public void The_dump_is_one_tree_with_every_key_of_a_node()
    {
        var h = new HeadlessHost(200, 200);
        var o = h.Scene.Root.Add(new SceneObject("boton", "etiqueta")).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(10, 20), new(50, 30));
        o.AddComponent(new Button { Interactable = false });
        o.Add(new SceneObject("texto")).AddComponent(new Label { Text = "Buscar" });
        h.Frame();
        using var doc = JsonDocument.Parse(SceneQueries.Dump(h.Scene));
        var node = doc.RootElement.GetProperty("children")[0];
        var keys = node.EnumerateObject().Select(p => p.Name).ToArray();
        // Order matters in this comparison, and keys that do not apply to the node must still be
        // present.
        Assert.Equal(new[] { "name", "tag", "active", "visible", "scale", "rect", "text", "pressable", "toggle", "input", "focused", "children" }, keys);
        Assert.Equal("etiqueta", node.GetProperty("tag").GetString());
        // A button that is not interactable reports false.
        Assert.False(node.GetProperty("pressable").GetBoolean());
        Assert.Equal(new[] { 10.0, 20, 50, 30 }, node.GetProperty("rect").EnumerateArray().Select(x => x.GetDouble()));
        Assert.Equal("Buscar", node.GetProperty("children")[0].GetProperty("text").GetString());
        // An object without a tag writes the key with null; leaving it out would make GetProperty
        // throw.
        Assert.Equal(JsonValueKind.Null, node.GetProperty("children")[0].GetProperty("tag").ValueKind);
    }
}
