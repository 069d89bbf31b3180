using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Content.Screens;
using Farlane.Engine;

namespace Farlane.Content.Tests;

/// <summary>The gameplay camera sees the runner from behind: each outfit must be told apart by its back.</summary>
public class OutfitLookTests
{
    /// <summary>The colour and area of the torso's hindmost faces: what the camera behind the runner sees first.</summary>
    private static (Color Colour, float Area) Back(Mesh torso)
    {
        float hindmost = float.MaxValue;
        for (int t = 0; t < torso.TriangleCount; t++)
        {
            if (Facing(torso, t) < -0.9f)
            {
                hindmost = MathF.Min(hindmost, torso.Vertices[torso.Indices[t * 3]].Z);
            }
        }

        var areas = new Dictionary<Color, float>();
        for (int t = 0; t < torso.TriangleCount; t++)
        {
            Vec3 a = torso.Vertices[torso.Indices[t * 3]], b = torso.Vertices[torso.Indices[t * 3 + 1]], c = torso.Vertices[torso.Indices[t * 3 + 2]];
            if (Facing(torso, t) < -0.9f && a.Z < hindmost + 0.01f)
            {
                Color col = torso.Colors![torso.Indices[t * 3]];
                areas[col] = areas.GetValueOrDefault(col) + Vec3.Cross(b - a, c - a).Length() / 2f;
            }
        }

        KeyValuePair<Color, float> most = areas.MaxBy(kv => kv.Value);
        return (most.Key, most.Value);
    }

    private static float Facing(Mesh m, int t) => m.Normals[m.Indices[t * 3]].Z;

    [Fact]
    public void EachOutfitShowsItsOwnBoldMarkOnItsBack()
    {
        Dictionary<int, FigureMeshes> outfits = RunnerOutfits.Make();
        var plain = new FigureMeshes("plain", Palette.Shirt, Palette.Trousers, Palette.Skin, Palette.Hair, Palette.Shoe, cap: false);
        var backs = new List<Color> { Back(plain.Torso).Colour };
        foreach (RunnerOutfits.Outfit o in RunnerOutfits.All)
        {
            (Color colour, float area) = Back(outfits[o.Id].Torso);
            Assert.True(colour == o.Accent, $"{o.Name}: its back shows {colour}, not its mark's {o.Accent}");

            // A fifth of a metre square at the least: a dozen pixels at the gameplay camera's distance.
            Assert.True(area >= 0.05f, $"{o.Name}: its mark covers only {area} m²");
            backs.Add(colour);
        }

        Assert.Equal(backs.Count, backs.Distinct().Count());
    }
}
