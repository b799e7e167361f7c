#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragTint;

uniform vec3 viewPosition;
uniform vec3 skyTop;
uniform vec3 skyBottom;
uniform vec3 nebulaFirst;
uniform vec3 nebulaSecond;
uniform float nebulaStrength;
uniform vec3 sunDirection;
uniform vec3 sunColor;

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

float clouds(vec3 p)
{
    float sum = 0.0;
    float amplitude = 0.55;
    for (int i = 0; i < 5; i++)
    {
        sum += noise(p) * amplitude;
        p = p * 2.03 + vec3(1.7, -0.4, 2.9);
        amplitude *= 0.5;
    }
    return sum;
}

void main()
{
    vec3 direction = normalize(fragPosition - viewPosition);
    float height = direction.y * 0.5 + 0.5;
    vec3 color = mix(skyBottom, skyTop, smoothstep(0.0, 1.0, height));
    float first = smoothstep(0.42, 0.86, clouds(direction * 2.1));
    float second = smoothstep(0.5, 0.9, clouds(direction * 3.7 + vec3(7.0, 3.0, -5.0)));
    float lanes = clouds(direction * 9.0 - vec3(2.0));
    color += nebulaFirst * first * nebulaStrength * (0.6 + 0.6 * lanes);
    color += nebulaSecond * second * nebulaStrength * 0.9;
    float sun = max(dot(direction, -normalize(sunDirection)), 0.0);
    color += sunColor * (pow(sun, 900.0) * 3.0 + pow(sun, 60.0) * 0.25 + pow(sun, 6.0) * 0.06);
    // A little noise hides the banding of a dark gradient on 8-bit screens.
    color += (hash(vec3(gl_FragCoord.xy, 3.0)) - 0.5) / 255.0;
    finalColor = vec4(color, 1.0);
}
