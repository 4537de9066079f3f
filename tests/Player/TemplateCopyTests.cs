/*
 * Checks that instantiating a template gives the new component its own list with the same entries,
 * so a change to one list cannot show up in the other.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class TemplateCopyTests
{
    private sealed class WithList : Component
    {
        public List<string> names = new();
        public int[] counts = [];
    }

    [Fact]
    public void CopyingAComponentWithAListCopiesTheList()
    {
        var template = SceneObject.CreateTemplate("T");
        var original = template.AddComponent<WithList>(w => { w.names.Add("a"); w.counts = [1, 2]; });
        WithList copy = null!;
        PlayerFixture.Load(s => copy = s.Instantiate(template).GetComponent<WithList>()!);
        Assert.Equal(new[] { "a" }, copy.names);
        Assert.NotSame(original.names, copy.names);
        // Arrays are copied too, but here only the contents are compared.
        Assert.Equal(new[] { 1, 2 }, copy.counts);
    }
}
