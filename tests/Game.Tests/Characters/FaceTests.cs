/*
 * Follows a model's Face while its Animator plays states, reading the eye flags and the width of
 * the mouth after stepped frames. One test goes through wink, greeting and idle close up; the
 * other shows that distance from the camera holds the face still.
 */
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Characters;

public class FaceTests
{
    [Fact]
    public void The_wink_shuts_the_right_eye_a_greeting_smiles_and_idle_eyes_blink_now_and_then()
    {
        using var host = new HeadlessHost();
        GameObject model = null!;
        host.LoadScene("face", _ => model = CharacterFactory.Build(CharacterLooks.Player[0], "P"));
        host.Step();
        var face = model.GetComponent<Face>()!;
        var animator = model.GetComponent<Animator>()!;
        Assert.False(face.leftEyeShut || face.rightEyeShut);
        // The width at rest, taken before any state is played, is what the smile is measured
        // against.
        float lips = face.mouth!.localScale.X;

        animator.Play("Wink");
        host.Step(5);
        Assert.False(face.rightEyeShut); // the hand comes up first
        host.RunSeconds(0.4f);
        Assert.True(face.rightEyeShut);
        Assert.False(face.leftEyeShut);

        animator.Play("Greet");
        host.Step();
        Assert.False(face.rightEyeShut);
        Assert.True(face.mouth.localScale.X > lips * 1.2f);

        animator.Play("Idle");
        int shutFrames = 0;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // Only frames with both eyes shut count, so a one-eyed wink would not pass for a
            // blink.
            if (face.leftEyeShut && face.rightEyeShut) shutFrames++;
        }
        // Ten seconds of idling: a few blinks of a few frames each, eyes open the rest of the time.
        Assert.InRange(shutFrames, 6, 60);
    }

    [Fact]
    public void A_far_face_rests_and_moves_again_once_the_camera_comes_near()
    {
        using var host = new HeadlessHost();
        GameObject model = null!, cam = null!;
        host.LoadScene("face", _ =>
        {
            model = CharacterFactory.Build(CharacterLooks.Player[0], "P");
            model.transform.position = new System.Numerics.Vector3(0, 0, 100);
            cam = new GameObject("Cam") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
        });
        host.Step();
        var face = model.GetComponent<Face>()!;
        model.GetComponent<Animator>()!.Play("Wink");
        // One second is well past the moment the near model's eye is shut in the test above (about
        // half a second), so an eye still open here is due to the distance.
        host.RunSeconds(1f);
        Assert.False(face.rightEyeShut);

        cam.transform.position = new System.Numerics.Vector3(0, 1.5f, 96);
        // The wink is not played again: the face must catch up with the state already under way,
        // within three frames of the camera standing 4 m off.
        host.Step(3);
        Assert.True(face.rightEyeShut);
    }
}
