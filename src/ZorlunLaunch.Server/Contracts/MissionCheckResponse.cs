/*
 * Wraps the mission state in an object with one boolean member.
 */
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record MissionCheckResponse([property: JsonPropertyName("on_mission")] bool OnMission);
