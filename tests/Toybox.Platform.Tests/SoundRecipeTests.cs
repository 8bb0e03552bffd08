/*
 * Gathers the sound recipes by reflection and checks the clips that SoundBook makes from them. All
 * finds the recipes, Names turns them into theory cases, and each case looks its recipe up again
 * by name. A recipe added as a public static field is therefore covered without an edit here.
 */
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

/// <summary>Every named sound of the app: made once, soft, finite, and without clicks or seams.</summary>
public class SoundRecipeTests
{
    public static IEnumerable<SoundRecipe> All()
    {
        foreach (var f in typeof(SoundRecipes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Takes single recipes and arrays of them; a field of another type is passed over
            // silently.
            if (f.GetValue(null) is SoundRecipe r) yield return r;
            else if (f.GetValue(null) is SoundRecipe[] rs) foreach (var x in rs) yield return x;
        }
        // Bar is a method, which the field search cannot find, so two of its results are added by
        // hand.
        yield return SoundRecipes.Bar(-12);
        yield return SoundRecipes.Bar(24);
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in All().Select(r => r.Name).Distinct()) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_named_sound_is_soft_finite_and_starts_and_ends_without_a_click(string name)
    {
        var recipe = All().First(r => r.Name == name);
        var clip = SoundBook.Clip(recipe);
        var s = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.Equal(recipe.Seconds, clip.Length, 0.01f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // The lower bound catches a silent clip; the small addition above Peak allows for
        // rounding.
        Assert.InRange(s.Max(MathF.Abs), 0.2f, recipe.Peak + 1e-4f);

        if (recipe.Loop)
        {
            // across the seam the wave moves no more than it does anywhere inside the clip
            float largest = 0;
            for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
            // A loop plays s[0] straight after the last sample, so that step is held to the
            // largest step inside the clip, plus 1%.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largest * 1.01f, "the loop has no seam");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
            float jump = 0;
            // Covers the last twentieth: 1,000 steps of a 20,000-sample clip.
            for (int i = s.Length - s.Length / 20; i < s.Length; i++) jump = MathF.Max(jump, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(jump < 0.2f, "no click at the end");
        }
    }

    [Fact]
    public void Names_are_unique_and_a_recipe_is_made_once()
    {
        // A recipe reachable through two fields passes, since Distinct merges it; two different
        // recipes under one name fail.
        Assert.All(All().GroupBy(r => r.Name), g => Assert.Single(g.Distinct()));
        Assert.Same(SoundBook.Clip(SoundRecipes.Click), SoundBook.Clip(SoundRecipes.Click));
        Assert.NotSame(SoundBook.Clip(SoundRecipes.Bar(0)), SoundBook.Clip(SoundRecipes.Bar(7)));
        // a bar an octave up rings at twice the pitch: count zero crossings of the first 0.1 s
        int Crossings(AudioClip c) { int n = 0; for (int i = 1; i < c.SampleRate / 10; i++) if (c.Samples[i - 1] < 0 != c.Samples[i] < 0) n++; return n; }
        // The cast keeps the ratio fractional, and the range around 2 allows for counting whole
        // crossings in a short stretch.
        Assert.InRange(Crossings(SoundBook.Clip(SoundRecipes.Bar(12))) / (double)Crossings(SoundBook.Clip(SoundRecipes.Bar(0))), 1.7, 2.3);
    }
}
