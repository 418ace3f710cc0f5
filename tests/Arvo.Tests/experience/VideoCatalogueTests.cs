/*
 * Tests the video menu, from choosing an entry to handing its location to the player, and the
 * button that brings up the player interface. Room builds a catalogue of parallel lists, in which
 * entry i of each list belongs to the same video. ChooseVid, GetTheContent_MVP and
 * SetMediaplayerUrl take the same index but work separately: the first switches the panels, the
 * second fills the texts and the panorama, the third opens the file. A test must therefore call
 * each one whose effect it checks.
 */
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.Video;
using Arvo.Platform.XR;

namespace Arvo.Tests.Experience;

public class VideoCatalogueTests
{
    /// <summary>A catalogue of three videos with its panels, labels, preview sphere and player.</summary>
    private sealed class Room
    {
        public readonly Scene Scene = new();
        public readonly UI_contentManager_MVP Catalogue;
        public readonly GetContent_MVP Content;
        public readonly UI_openMediaURL Opener;
        public readonly VideoPlayer Player;
        public readonly Text Title, Description;
        public readonly MeshRenderer Sphere;
        public readonly List<string> Opened = new();

        public Room()
        {
            Catalogue = Scene.CreateObject("Catalogue").AddComponent<UI_contentManager_MVP>();
            for (int i = 0; i < 3; i++)
            {
                Catalogue.list_video_info.Add(Scene.CreateObject($"Info {i}"));
                Catalogue.list_video_links.Add($"/videos/{i}.mp4");
                Catalogue.list_video_titles.Add($"Video {i}");
                Catalogue.list_video_description.Add($"About video {i}");
                // A picture of 2 × 1 pixels at four bytes each needs the 8 bytes given here.
                Catalogue.list_textrue_360.Add(new Texture($"Panorama {i}", 2, 1, new byte[8]));
            }
            Title = Scene.CreateObject("Title").AddComponent<Text>();
            Description = Scene.CreateObject("Description").AddComponent<Text>();
            var sphere = Scene.CreateObject("Sphere");
            Sphere = sphere.AddComponent<MeshRenderer>();
            // The sphere needs a material of its own, since the panorama is shown by setting that
            // material's main texture.
            Sphere.Materials = [new Material(Color.White)];
            Content = Scene.CreateObject("Content").AddComponent<GetContent_MVP>();
            Content._text_tile = Title;
            Content._text_description = Description;
            Content._get_content_from_contentManger = Catalogue;
            Content.P_360_Sphere = sphere;
            Player = Scene.CreateObject("Player").AddComponent<VideoPlayer>();
            // None of the /videos files exists, so each attempt to open one ends in this event.
            // The list holds the error reasons, and its length is the number of attempts.
            Player.OnError.AddListener(reason => Opened.Add(reason));
            Opener = Scene.CreateObject("Opener").AddComponent<UI_openMediaURL>();
            Opener.myMediaPlayer = Player;
            Opener._contentManager_MVP = Catalogue;
        }

        public bool[] Panels() => Catalogue.list_video_info.Select(p => p!.ActiveSelf).ToArray();

        public bool Errored(string start) => Scene.LogBook.Entries.Any(e => e.Level == LogLevel.Error && e.Text.StartsWith(start));
    }

    [Fact]
    public void Choosing_a_video_shows_only_its_panel_its_texts_and_its_panorama_and_opens_it_without_playing()
    {
        var room = new Room();
        room.Catalogue.ChooseVid(1);
        room.Content.GetTheContent_MVP(1);
        room.Opener.SetMediaplayerUrl(1);
        Assert.Equal([false, true, false], room.Panels());
        Assert.Equal(("Video 1", "About video 1"), (room.Title.Content, room.Description.Content));
        Assert.Same(room.Catalogue.list_textrue_360[1], room.Sphere.Material!.MainTexture);
        Assert.Equal(new MediaPath("/videos/1.mp4", MediaPathKind.AbsolutePath), room.Player.Path);
        Assert.False(room.Player.IsPlaying);

        // Choosing the same video again must not toggle its panel off, and it tries the file a
        // second time, which brings the list of reasons to two.
        room.Catalogue.ChooseVid(1);
        room.Opener.SetMediaplayerUrl(1);
        Assert.Equal([false, true, false], room.Panels());
        Assert.Equal(2, room.Opened.Count);
        Assert.All(room.Opened, reason => Assert.Equal("there is no file at '/videos/1.mp4'", reason));
    }

    [Fact]
    public void An_index_past_the_lists_hides_every_panel_logs_an_error_and_stops_at_the_list_that_lacks_it()
    {
        var room = new Room();
        // A valid choice comes first, so that there is a visible panel for the bad index to hide.
        // With three entries the valid indexes are 0 to 2, which makes 3 the first one past the
        // end.
        room.Catalogue.ChooseVid(0);
        room.Catalogue.ChooseVid(3);
        Assert.Equal([false, false, false], room.Panels());
        Assert.True(room.Errored("ChooseVid(3): list_video_info has 3 entries, so there is no entry 3"));

        // Only the titles get a fourth entry. The title is therefore set before the missing
        // description stops the method, which shows that the lists are checked one at a time and
        // that earlier changes stay.
        room.Catalogue.list_video_titles.Add("Video 3");
        room.Content.GetTheContent_MVP(3);
        Assert.Equal("Video 3", room.Title.Content);
        Assert.Equal("", room.Description.Content);
        Assert.True(room.Errored("GetTheContent_MVP(3): list_video_description has 3 entries"));

        // A negative index is reported in the same way as one past the end.
        room.Opener.SetMediaplayerUrl(-1);
        Assert.True(room.Errored("SetMediaplayerUrl(-1): links has 3 entries"));
    }

    /// <summary>
    /// URLs and absolute paths keep their text unchanged. A relative location is joined to the
    /// content folder, so videos/ocean.mp4 becomes an absolute path below it, while one that climbs
    /// out with ../ still gets a path object, but one that IsValid rejects.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/ocean.mp4", MediaPathKind.URL, null)]
    [InlineData("/srv/videos/ocean.mp4", MediaPathKind.AbsolutePath, null)]
    [InlineData("videos/ocean.mp4", MediaPathKind.AbsolutePath, "videos/ocean.mp4")]
    [InlineData("../../etc/passwd", MediaPathKind.AbsolutePath, "")]
    public void Locations_are_urls_absolute_paths_or_files_inside_the_content_folder(string location, MediaPathKind kind, string? inContent)
    {
        var path = UI_openMediaURL.PathOf(location);
        Assert.Equal(kind, path.Kind);
        if (inContent == null)
            Assert.Equal(location, path.Location);
        else if (inContent.Length > 0)
            Assert.Equal(Path.Combine(Path.GetFullPath(Arvo.Platform.Content.ContentRoot.Path), inContent), path.Location);
        else
            Assert.False(path.IsValid(out _));
    }

    [Fact]
    public void The_player_interface_shows_on_the_first_frame_a_button_reads_above_zero_and_stays()
    {
        var scene = new Scene();
        var sim = scene.Devices.Simulate();
        var ui = scene.CreateObject("Player UI");
        // The interface starts hidden, so only the manager can be what shows it.
        ui.SetActive(false);
        var trigger = new InputAction("trigger", InputActionType.Value, "<XRController>{RightHand}/{trigger}");
        var grip = new InputAction("grip", InputActionType.Value, "<XRController>{LeftHand}/{grip}");
        var manager = scene.CreateObject("UI manager").AddComponent<UI_Manager>();
        manager._UI_Player = ui;
        manager.VR_Button_03 = new InputActionReference { Action = trigger };
        manager.VR_Button_07 = new InputActionReference { Action = grip };
        trigger.Enable();
        grip.Enable();
        // Five frames with both controls at zero must leave it hidden.
        for (int i = 0; i < 5; i++)
            scene.Step(1f / 60f);
        Assert.False(ui.ActiveSelf);

        // A grip of 0.3 is only a partial press, and it arrives through the second of the two
        // buttons set, so neither a full pull nor one particular button is needed.
        sim.LeftController.Set(CommonUsages.Grip, 0.3f);
        scene.Step(1f / 60f);
        Assert.True(ui.ActiveSelf);
        // Letting go must not hide it again: the button opens the interface and does not have to
        // be held.
        sim.LeftController.Set(CommonUsages.Grip, 0f);
        scene.Step(1f / 60f);
        Assert.True(ui.ActiveSelf);
    }
}
