/*
 * Checks the key text that SurfaceKeyText builds from surface data. Reflection lists the public
 * instance fields of four data types, and the theory changes one field at a time in one of two
 * equal data sets, then expects the Body or Garment text to differ. A field added to one of those
 * types therefore joins the test by itself, but Changed must have a case for its type or the row
 * throws. The second test covers cases that a field-by-field change can't show, such as names that
 * join to the same letters.
 */
using System.Numerics;
using System.Reflection;

namespace PoseParty.Engine.Tests;

/// <summary>The text that decides whether two characters share a built surface: every field of the data is in it.</summary>
public class SurfaceKeyTextTests
{
    private static SurfaceRing Ring() => new() { bone = "Leg", center = new Vector3(0f, -0.1f, 0f), weights = new() { ["Leg"] = 1f } };

    /// <summary>
    /// Each call builds new objects with equal values, so a test can alter one set while the other
    /// stays as the baseline.
    /// </summary>
    private static (List<SurfaceChain> Chains, List<SurfaceBindRotation> Bind, List<SurfaceCover> Covers, List<SurfaceRing> Tube) Data() =>
        ([new SurfaceChain { name = "Leg", parent = "Trunk", rings = [Ring()] }],
         [new SurfaceBindRotation { bone = "Arm", rotation = new Vector3(0f, 0f, 40f) }],
         [new SurfaceCover { chain = "Leg", from = 1f, to = 2f }],
         [Ring()]);

    public static TheoryData<string, string> Fields()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in new[] { typeof(SurfaceRing), typeof(SurfaceChain), typeof(SurfaceBindRotation), typeof(SurfaceCover) })
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                data.Add(type.Name, field.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Changing_any_field_of_the_surface_data_changes_the_key(string typeName, string fieldName)
    {
        var before = Data();
        var after = Data();
        // The default arm serves SurfaceCover. A type added to Fields needs its own arm here, or
        // its field name would be looked up on a cover.
        object target = typeName switch
        {
            nameof(SurfaceRing) => after.Chains[0].rings[0],
            nameof(SurfaceChain) => after.Chains[0],
            nameof(SurfaceBindRotation) => after.Bind[0],
            _ => after.Covers[0],
        };
        var field = target.GetType().GetField(fieldName)!;
        field.SetValue(target, Changed(field.GetValue(target), field.FieldType));
        // A ring reaches both keys: through a chain into Body and through the tube into Garment.
        // The changed value is copied to the tube so that both are tested.
        if (target is SurfaceRing ring)
        {
            // The garment's own tube is rings too.
            var tubeRing = after.Tube[0];
            field.SetValue(tubeRing, field.GetValue(ring));
            Assert.NotEqual(SurfaceKeyText.Garment(0.02f, before.Covers, before.Tube), SurfaceKeyText.Garment(0.02f, after.Covers, after.Tube));
        }

        var bodyChanged = SurfaceKeyText.Body(before.Chains, before.Bind, 2) != SurfaceKeyText.Body(after.Chains, after.Bind, 2);
        var garmentChanged = SurfaceKeyText.Garment(0.02f, before.Covers, before.Tube) != SurfaceKeyText.Garment(0.02f, after.Covers, after.Tube);
        Assert.True(target is SurfaceCover ? garmentChanged : bodyChanged, $"{typeName}.{fieldName} is not in the key");
    }

    [Fact]
    public void Names_cannot_run_into_each_other_and_null_weights_differ_from_empty_ones()
    {
        var a = Data();
        // "LegT" + "runk" and "Leg" + "Trunk" both join to "LegTrunk", so a key that merely joined
        // the names would be equal here.
        var b = Data();
        (a.Chains[0].name, a.Chains[0].parent) = ("LegT", "runk");
        Assert.NotEqual(SurfaceKeyText.Body(a.Chains, a.Bind, 2), SurfaceKeyText.Body(b.Chains, b.Bind, 2));

        // Rebuilding a restores its names, which leaves null against empty weights as the one
        // difference from b.
        a = Data();
        (a.Chains[0].rings[0].weights, b.Chains[0].rings[0].weights) = (null, []);
        Assert.NotEqual(SurfaceKeyText.Body(a.Chains, a.Bind, 2), SurfaceKeyText.Body(b.Chains, b.Bind, 2));
        Assert.NotEqual(SurfaceKeyText.Body(a.Chains, a.Bind, 1), SurfaceKeyText.Body(a.Chains, a.Bind, 2));
        Assert.NotEqual(SurfaceKeyText.Garment(0.02f, a.Covers, a.Tube), SurfaceKeyText.Garment(0.03f, a.Covers, a.Tube));
    }

    /// <summary>
    /// Null matches no type pattern, so null weights are recognised by the declared field type. The
    /// added "Hips" entry is not in Ring(), so it really alters the weights.
    /// </summary>
    private static object? Changed(object? value, Type type) => value switch
    {
        string s => s + "x",
        float f => f + 0.5f,
        int i => i + 1,
        Vector3 v => v + new Vector3(0.1f, 0.2f, 0.3f),
        Vector2 v => v + new Vector2(0.1f, 0.2f),
        List<SurfaceRing> rings => new List<SurfaceRing>([.. rings, Ring()]),
        Dictionary<string, float> d => new Dictionary<string, float>(d) { ["Hips"] = 0.5f },
        null when type == typeof(Dictionary<string, float>) => new Dictionary<string, float> { ["Hips"] = 0.5f },
        _ => throw new InvalidOperationException($"no changed value for a {type.Name}: add one here"),
    };
}
