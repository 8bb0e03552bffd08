/*
 * Checks when a PaintedPicture runs its painter and when a DeferredPicture passes the result to
 * the Image beside it: at once in view, later when scrolled in, ahead on workers, or not at all
 * after a failure. Counters inside the painters show how often each has run. Get paints on demand
 * and afterwards returns the same texture, so a test must look at IsReady and the counter before
 * it calls Get on a picture that may be unpainted.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class PaintedPictureTests
{
    [Fact]
    public void An_image_in_view_gets_its_picture_at_once_and_one_scrolled_into_view_gets_it_then()
    {
        int painted = 0;
        // Interlocked because painters can also run on worker threads.
        Texture Paint() { Interlocked.Increment(ref painted); return new Texture(4, 4); }
        var near = new PaintedPicture("near", Paint);
        var far = new PaintedPicture("far", Paint);
        ScrollView view = null!;
        Image nearImage = null!, farImage = null!;
        var host = TestHost.Create(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            view = new SceneObject("View", canvas.Transform).AddComponent<ScrollView>();
            // The view shows 600 of the content's 3000 units, so at the start a card at 20 is
            // inside it and one at 2500 is not.
            view.Layout(Anchor.Top, size: new Vector2(800, 600), offset: new Vector2(0, 200));
            var content = new SceneObject("Content", view.Transform).AddComponent<Widget>();
            content.Layout(Anchor.Top, size: new Vector2(800, 3000), offset: Vector2.Zero);
            view.Content = content;
            // The image starts without a texture; the DeferredPicture on the same object fills it
            // in once the image is in view.
            Image Card(string name, float y, PaintedPicture picture)
            {
                var image = new SceneObject(name, content.Transform).AddComponent<Image>();
                image.Layout(Anchor.Top, size: new Vector2(300, 300), offset: new Vector2(0, y));
                image.SceneObject.AddComponent<DeferredPicture>().Picture = picture;
                return image;
            }
            nearImage = Card("Near", 20, near);
            farImage = Card("Far", 2500, far); // below the view's clip, though inside the screen
        });

        host.Frame();
        Assert.NotNull(nearImage.Texture);
        Assert.Same(near.Get(), nearImage.Texture);
        Assert.Null(farImage.Texture);
        Assert.False(far.IsReady); // nobody has painted what nobody sees
        // Read after near.Get() above, so it also shows that asking again does not paint again.
        Assert.Equal(1, painted);

        // The view now covers 2400 to 3000, which takes in the far card from 2500 to 2800.
        view.ScrollTo(2400);
        host.Frame();
        // Get alone would paint the picture but not touch the image, so a frame that failed to
        // hand it over still fails here.
        Assert.Same(far.Get(), farImage.Texture);
        Assert.Equal(2, painted);
    }

    [Fact]
    public void Pictures_painted_ahead_on_workers_are_painted_once_even_when_the_main_thread_asks_meanwhile()
    {
        int painted = 0;
        var pictures = Enumerable.Range(0, 12).Select(i => new PaintedPicture($"p{i}", () =>
        {
            Interlocked.Increment(ref painted);
            Thread.Sleep(2); // long enough for the workers and the main thread to meet on some
            return new Texture(2, 2);
        })).ToList();
        PaintedPicture.PaintAhead(pictures, workers: 3);
        // The test thread walks the same list as the three workers. When a worker is in the middle
        // of a picture, Get has to wait for that result: a null would fail the next check, and a
        // second painting the count after it.
        var textures = pictures.Select(p => p.Get()).ToList();
        Assert.All(textures, Assert.NotNull);
        Assert.Equal(pictures.Count, painted);
        Assert.Equal(pictures.Select(p => p.Get()), textures); // the same picture to everyone
    }

    [Fact]
    public void Pictures_of_images_off_screen_are_painted_in_the_background_after_the_first_frame_and_shown_as_they_come_on_screen()
    {
        int painted = 0;
        var pictures = Enumerable.Range(0, 5).Select(i => new PaintedPicture($"below {i}", () =>
        {
            Interlocked.Increment(ref painted);
            return new Texture(2, 2);
        })).ToList();
        var images = new List<Image>();
        var host = TestHost.Create(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            foreach (var picture in pictures)
            {
                var image = new SceneObject(picture.Name, canvas.Transform).AddComponent<Image>();
                // Far beyond the screen's edge, so only background work can paint these before
                // they are moved.
                image.Layout(Anchor.Top, size: new Vector2(100, 100), offset: new Vector2(0, 5000));
                image.SceneObject.AddComponent<DeferredPicture>().Picture = picture;
                images.Add(image);
            }
        });
        host.Frame();
        Assert.All(pictures, p => Assert.False(p.IsReady)); // the first frame paints only what it shows

        // Background painting starts only after the first frame, so this second one is needed
        // before waiting.
        host.Frame();
        // Returns as soon as the last picture is ready; the 20 s are spent only when the workers
        // never finish, and then the assertion fails.
        Assert.True(SpinWait.SpinUntil(() => pictures.All(p => p.IsReady), TimeSpan.FromSeconds(20)));
        // Taken once all painting is done, so the next frame shows whether a finished picture
        // alone causes a redraw. It must not while its image is off screen.
        long presented = host.PresentedFrames;
        host.Frame();
        Assert.All(images, im => Assert.Null(im.Texture)); // still off screen: nothing changes there
        Assert.Equal(presented, host.PresentedFrames);

        foreach (var im in images) im.AnchoredPosition = new Vector2(0, 20);
        host.Frame();
        for (int i = 0; i < images.Count; i++) Assert.Same(pictures[i].Get(), images[i].Texture);
        // Still one painting each: coming on screen uses the texture made in the background.
        Assert.Equal(pictures.Count, painted);
    }

    [Fact]
    public void A_painter_that_fails_leaves_the_image_empty_and_is_not_run_again()
    {
        int tries = 0;
        // The exception must stay inside the picture: if it got out, the frames or the Get below
        // would throw and end the test.
        var broken = new PaintedPicture("broken", () => { tries++; throw new InvalidOperationException("no paint"); });
        Image image = null!;
        var host = TestHost.Create(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            image = new SceneObject("Card", canvas.Transform).AddComponent<Image>();
            image.Layout(Anchor.Top, size: new Vector2(100, 100), offset: new Vector2(0, 20));
            image.SceneObject.AddComponent<DeferredPicture>().Picture = broken;
        });
        host.Frame();
        // The first frame meets the failure; the second, and the Get after it, would each run the
        // painter again if the failure were not remembered.
        host.Frame();
        Assert.Null(image.Texture);
        Assert.Null(broken.Get());
        Assert.Equal(1, tries);
        // The log is where the failure shows up, and it must name the picture. The text is matched
        // as written, so rewording the message means changing it here too.
        Assert.Contains(Log.Recent(), l => l.Contains("Picture 'broken' could not be painted", StringComparison.Ordinal));
    }
}
