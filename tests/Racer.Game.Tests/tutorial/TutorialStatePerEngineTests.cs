/*
 * Checks that the static members of the tutorial and player classes hold their values per engine,
 * not per process. The test fills the first engine's state, constructs a second engine and sees
 * defaults there, gives it a pointer and listener of its own, then returns with MakeCurrent and
 * finds the first values intact. Order matters throughout: a static access or a new GameObject
 * belongs to whichever engine is current at that moment.
 */
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Game.Tutorial;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Tutorial;

/// <summary>Two engines in one process: the tutorial's and the story's single objects, flags and listeners of one are never the other's.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialStatePerEngineTests
{
    [Fact]
    public void Each_engine_keeps_its_own_pointer_flags_and_listeners()
    {
        var first = Fresh.Start();
        var pointer = new GameObject("Pointer").AddComponent<TutorialUIPointer>();
        var camera = new GameObject("Picture").AddComponent<TakePictureTrigger>();
        TutorialManager.enableTurnRibbon = true;
        PlayerController.deathType = DeathType.Water;
        var heardFirst = 0;
        TakePictureTrigger.takePictureNowTrigger += (_, _) => heardFirst++;

        // Construction alone makes the new engine current, so the reads below see its defaults
        // with no MakeCurrent call in between.
        var second = new Engine();
        Assert.Null(TutorialUIPointer.Instance);
        Assert.False(TutorialManager.enableTurnRibbon);
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
        var otherPointer = new GameObject("Pointer").AddComponent<TutorialUIPointer>();
        var heardSecond = 0;
        TakePictureTrigger.takePictureNowTrigger += (_, _) => heardSecond++;
        new GameObject("Picture").AddComponent<TakePictureTrigger>().takePicture();
        Assert.Same(otherPointer, TutorialUIPointer.Instance);

        first.MakeCurrent();
        Assert.Same(pointer, TutorialUIPointer.Instance);
        Assert.True(TutorialManager.enableTurnRibbon);
        Assert.Equal(DeathType.Water, PlayerController.deathType);
        // Only the second engine's picture has been taken so far, hence 0 and 1.
        Assert.Equal((0, 1), (heardFirst, heardSecond));
        camera.takePicture();
        Assert.Equal((1, 1), (heardFirst, heardSecond));
        GC.KeepAlive(second);
    }
}
