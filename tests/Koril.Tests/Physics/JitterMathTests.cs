using Jitter2.LinearMath;
using Koril.Platform.Physics;

namespace Koril.Tests.Physics;

public class JitterMathTests
{
    // Our inlined box test stands in for Jitter's in the trigger pass and the queries: it must give the same answer
    // for every pair, touching faces and NaN included, or trigger pairs and query results would change.
    [Fact]
    public void Apart_answers_as_jitters_disjoint_does()
    {
        var values = new[] { -1f, 0f, 0.5f, 1f, 2f, float.NaN };
        var random = new Random(5);
        var boxes = new List<JBoundingBox>();
        for (var i = 0; i < 400; i++)
        {
            float Pick() => values[random.Next(values.Length)];
            var min = new JVector(Pick(), Pick(), Pick());
            boxes.Add(new JBoundingBox(min, min + new JVector(Pick() + 1f, Pick() + 1f, Pick() + 1f)));
        }

        var apart = 0;
        foreach (var a in boxes)
        {
            foreach (var b in boxes)
            {
                Assert.Equal(JBoundingBox.Disjoint(in a, in b), JitterMath.Apart(in a, in b));
                if (JitterMath.Apart(in a, in b)) apart++;
            }
        }

        // Both answers came up often.
        Assert.InRange(apart, boxes.Count * boxes.Count / 10, boxes.Count * boxes.Count * 9 / 10);
    }
}
