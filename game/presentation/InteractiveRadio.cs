/*
 * Steps through a list of clips, one per tap. The index field names the clip the next tap will
 * play, and StopRadio sends it back to the first.
 */
using Racer.Platform.Audio;
using Racer.Platform.Ui;

namespace Racer.Game.Presentation;

/// <summary>A radio prop: each tap stops the menu music and plays its next clip, round and round.</summary>
public sealed class InteractiveRadio : Behaviour, IPointerDownHandler
{
    public List<AudioClip> radioClipList = [];
    public AudioSource? audioSource;
    public int index;

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    public void OnPointerDown(PointerEventData eventData) => Tap();

    public void Tap()
    {
        // An empty list has no clip to play and would make the remainder below divide by zero.
        if (radioClipList.Count == 0) return;
        UISoundManager.Instance?.StopMusic();
        audioSource?.Stop();
        if (audioSource != null)
        {
            audioSource.Clip = radioClipList[index];
            audioSource.Loop = false;
            audioSource.Play();
        }
        // Wraps at the end: with three clips the index goes 0, 1, 2, 0. It advances even without
        // an audio source.
        index = (index + 1) % radioClipList.Count;
    }

    public void StopRadio()
    {
        audioSource?.Stop();
        index = 0;
    }
}
