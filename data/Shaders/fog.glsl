// Fog fall-off: 1 where there is no fog, 0 in full fog. The includer declares u_fogParams (FOG_LINEAR, FOG_OFF: mode fixed).
float fogFactor(float dist)
{
#if defined(FOG_LINEAR)
    return clamp((u_fogParams.z - dist) / max(u_fogParams.z - u_fogParams.y, 0.0001), 0.0, 1.0);
#elif defined(FOG_OFF)
    return 1.0;
#else
    int mode = int(u_fogParams.x + 0.5);
    if (mode == 0) return 1.0;
    if (mode == 1) return clamp((u_fogParams.z - dist) / max(u_fogParams.z - u_fogParams.y, 0.0001), 0.0, 1.0);
    float d = u_fogParams.w * dist;
    return mode == 2 ? exp(-d) : exp(-d * d);
#endif
}
