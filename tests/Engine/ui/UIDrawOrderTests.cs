using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UIDrawOrderTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    // Each step: "+name:order" adds a child with that sorting order, "-name" removes it, "=name:order" changes it.
    [Theory]
    [InlineData("+a:0 +b:0 +c:0", "a b c")]
    [InlineData("+a:5 +b:0 +c:5 +d:0", "b d a c")]
    [InlineData("+a:0 +b:1 +c:0 +d:1 -b", "a c d")]
    [InlineData("+a:0 +b:0 +c:0 +d:0 -a -b -c +e:0", "d e")]
    [InlineData("+a:0 +b:0 +c:0 =a:3 =c:-1", "c b a")]
    [InlineData("+a:2 +b:1 -a -b +c:0 +d:0 +e:0", "c d e")]
    public void Children_draw_by_sorting_order_then_by_when_they_were_added(string steps, string expected)
    {
        var layer = new UIComponent { name = "layer" };
        UIRoot.inst.AddChild(layer);
        var made = new Dictionary<string, UIObject>();
        foreach (var step in steps.Split(' '))
        {
            var name = step[1..].Split(':')[0];
            switch (step[0])
            {
                case '+':
                    made[name] = layer.AddChild(new UIGraph { name = name, sortingOrder = int.Parse(step.Split(':')[1]) });
                    break;
                case '-':
                    made[name].RemoveFromParent();
                    break;
                case '=':
                    made[name].sortingOrder = int.Parse(step.Split(':')[1]);
                    break;
            }
            // Read after every step, as a frame would: a later step must not see a stale order.
            _ = layer.drawOrder.Length;
        }

        var order = new List<string>();
        foreach (var o in layer.drawOrder) order.Add(o.name);
        Assert.Equal(expected, string.Join(' ', order));
    }
}
