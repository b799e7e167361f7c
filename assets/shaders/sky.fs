#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragTint;

// The nebula, baked by skybake.fs: longitude across, latitude down.
uniform sampler2D texture0;
uniform vec3 viewPosition;
uniform vec3 skyTop;
uniform vec3 skyBottom;
uniform vec3 sunDirection;
uniform vec3 sunColor;

out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}

void main()
{
    vec3 direction = normalize(fragPosition - viewPosition);
    vec3 color = mix(skyBottom, skyTop, smoothstep(0.0, 1.0, direction.y * 0.5 + 0.5));
    vec2 where = vec2(atan(direction.x, direction.z) / 6.2831853 + 0.5, 0.5 - asin(clamp(direction.y, -1.0, 1.0)) / 3.1415927);
    color += texture(texture0, where).rgb;
    float sun = max(dot(direction, -normalize(sunDirection)), 0.0);
    color += sunColor * (pow(sun, 900.0) * 3.0 + pow(sun, 60.0) * 0.25 + pow(sun, 6.0) * 0.06);
    // A little noise hides the banding of a dark gradient on 8-bit screens.
    color += (hash(gl_FragCoord.xy) - 0.5) / 255.0;
    finalColor = vec4(color, 1.0);
}
