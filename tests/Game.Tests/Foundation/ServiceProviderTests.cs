/*
 * Checks how ServiceProvider finds services: Initialize scans the loaded scenes for active Service
 * components and files them by service name, and GetService looks a type up in that table. The
 * table is a snapshot, so the order of creating services and calling Initialize decides what is
 * found.
 */
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Foundation;

public class AudioService : Service
{
}

/// <summary>
/// Its name comes from a field, so it can claim the name of another service class.
/// </summary>
public class NamedService : Service
{
    /// <summary>
    /// The default equals the class name of AudioService, which produces the clash.
    /// </summary>
    public string serviceName = "AudioService";

    public override string GetServiceName() => serviceName;
}

public class ServiceProviderTests
{
    [Fact]
    public void A_service_in_a_loaded_scene_is_found_by_its_class_name()
    {
        using var rt = new FoundationRuntime();
        var audio = new SceneObject("Audio").AddComponent<AudioService>();
        ServiceProvider.Initialize();

        Assert.Same(audio, ServiceProvider.GetService<AudioService>());
    }

    [Fact]
    public void A_type_without_a_service_fails_with_key_not_found()
    {
        using var rt = new FoundationRuntime();
        ServiceProvider.Initialize();

        Assert.Throws<KeyNotFoundException>(() => ServiceProvider.GetService<AudioService>());
    }

    [Fact]
    public void Two_services_with_one_name_fail_the_build_and_inactive_ones_are_not_registered()
    {
        using var rt = new FoundationRuntime();
        new SceneObject("Audio").AddComponent<AudioService>();
        var second = new SceneObject("Named");
        second.AddComponent<NamedService>();

        // Both components answer to "AudioService", and the second entry under one name is
        // refused.
        Assert.Throws<ArgumentException>(() => ServiceProvider.Initialize());

        // Deactivating the object takes it out of the scan, so the repeated Initialize succeeds
        // with AudioService alone.
        second.SetActive(false);
        ServiceProvider.Initialize();
        Assert.IsType<AudioService>(ServiceProvider.GetService<AudioService>());
    }

    [Fact]
    public void Initialize_scans_the_scenes_again()
    {
        using var rt = new FoundationRuntime();
        ServiceProvider.Initialize();
        var audio = new SceneObject("Audio").AddComponent<AudioService>();
        // The service exists by now, but the table was built before it and does not follow the
        // scene.
        Assert.Throws<KeyNotFoundException>(() => ServiceProvider.GetService<AudioService>());

        ServiceProvider.Initialize();

        Assert.Same(audio, ServiceProvider.GetService<AudioService>());
    }
}
