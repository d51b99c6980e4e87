using System.Reflection;

namespace Pista.Game.Tests;

/// <summary>The game's tests stand on the game and its harness alone: nothing they reference, directly or through
/// another assembly, is the content layer, so a game test cannot lean on a scene the content builds.</summary>
public class HarnessLayerTests
{
    [Fact]
    public void Nothing_the_game_s_tests_reference_is_the_content_layer()
    {
        var seen = new HashSet<string>();
        var path = new Dictionary<string, string>();
        var queue = new Queue<Assembly>([typeof(HarnessLayerTests).Assembly]);
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                if (name.Name is not { } n || !n.StartsWith("Pista", StringComparison.Ordinal) || !seen.Add(n))
                    continue;
                path[n] = assembly.GetName().Name + " → " + n;
                Assert.False(n == "Pista.Content", $"the game's tests reach the content layer: {path[n]}");
                queue.Enqueue(Assembly.Load(name));
            }
        }
        Assert.Contains("Pista.Game", seen);
    }
}
